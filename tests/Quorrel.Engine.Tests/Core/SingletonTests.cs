/*
 * Checks where a singleton's Instance comes from and what happens to duplicates, for both the
 * persistent and the per-scene kind. The nested types give the cases separate static instances,
 * and each test brings its own objects, template or scene.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.Hosting;

namespace Quorrel.Engine.Tests.Core;

public sealed class SingletonTests : IDisposable
{
    readonly HeadlessHost host = new();

    public void Dispose()
    {
        // Templates are looked up under this key, built from the type's full name, and the one
        // registered by a test is removed here so that it does not outlast it.
        Templates.Unregister("Singletons/" + typeof(FromTemplate).FullName);
        host.Dispose();
    }

    sealed class Made : Singleton<Made>;
    sealed class Found : Singleton<Found>;
    sealed class FromTemplate : Singleton<FromTemplate> { public int Configured; }
    sealed class PerScene : SceneSingleton<PerScene>;

    [Fact]
    public void Instance_is_made_when_there_is_neither_template_nor_object_and_survives_scene_changes()
    {
        var m = Made.Instance;
        Assert.Equal("Made", m.SceneObject.Name);
        Assert.Same(Scenes.Persistent, m.SceneObject.Scene);
        Assert.Same(m, Made.Instance);
    }

    [Fact]
    public void Instance_prefers_the_template_then_an_object_in_the_scenes()
    {
        Templates.Register("Singletons/" + typeof(FromTemplate).FullName, o => o.AddComponent<FromTemplate>().Configured = 7);
        Assert.Equal(7, FromTemplate.Instance.Configured);

        Scenes.Register("S", _ => new SceneObject("holder").AddComponent<Found>());
        Scenes.Load("S");
        host.Step();
        var found = Found.Instance;
        Assert.Equal("holder", found.SceneObject.Name);
        // The object was built in scene S, so finding it as the instance also moved it to the
        // persistent scene.
        Assert.Same(Scenes.Persistent, found.SceneObject.Scene);
    }

    [Fact]
    public void A_second_singleton_destroys_its_own_object()
    {
        var first = Made.Instance;
        var second = new SceneObject("dup");
        second.AddComponent<Made>();
        // The duplicate's removal is complete only after a frame has passed.
        host.Step();
        Assert.False(second.IsAlive());
        Assert.Same(first, Made.Instance);
    }

    [Fact]
    public void A_second_scene_singleton_logs_and_stays_without_becoming_the_instance()
    {
        using var log = new LogCapture();
        var a = new SceneObject("a").AddComponent<PerScene>();
        var b = new SceneObject("b").AddComponent<PerScene>();
        Assert.True(log.Contains(LogLevel.Error, "Only one scene singleton instance can exist."));
        Assert.Same(a, PerScene.Instance);
        // Destroying the duplicate must not clear the instance. Only destroying the registered one
        // does.
        EngineObject.DestroyImmediate(b.SceneObject);
        Assert.Same(a, PerScene.Instance);
        EngineObject.DestroyImmediate(a.SceneObject);
        Assert.Null(PerScene.Instance);
    }
}
