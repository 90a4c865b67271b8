/*
 * Registers a scene that lines up the character looks on a floor in front of the main camera.
 * Build runs when the scene is set up, instantiates a template per look in rows of four and gives
 * each character a Poser. The Poser later starts an animation in Start, beginning its search at
 * the look's index.
 */
using System.Numerics;
using Quorrel.Actors;
using Quorrel.Content.Characters;
using Quorrel.Engine.Core;
using Quorrel.Engine.Rendering;

namespace Quorrel.Content;

/// <summary>A lineup of every character look, each playing a different state, for checking the art.</summary>
public static class Showcase
{
    public const string SceneName = "Showcase";

    static readonly string[] states = ["idle", "run", "dance", "waving", "block", "getting_up_front", "getting_up_back"];

    public static void Register() => Scenes.Register(SceneName, static _ => Build());

    static void Build()
    {
        // Without a main camera the lineup is still built, only not framed.
        var cam = Camera.Main;
        if (cam != null)
        {
            cam.Transform.Position = new Vector3(0, 6.5f, -13f);
            cam.Transform.LookAt(new Vector3(0, 0.8f, 1.5f));
            cam.BackgroundColor = Color.FromBytes(124, 237, 255);
        }
        var floor = new SceneObject("Floor");
        floor.Transform.LocalScale = new Vector3(20, 1, 20);
        floor.AddComponent<MeshRenderer>().Mesh = Primitives.Plane;
        floor.GetComponent<MeshRenderer>()!.Material = new Material("Floor") { Color = Color.FromBytes(236, 214, 170) };

        var looks = CharacterLooks.All;
        int perRow = 4;
        for (int i = 0; i < looks.Count; i++)
        {
            var template = Templates.Load(CharacterTemplates.PathOf(looks[i]));
            // A look without a template leaves a gap, since places follow the index i.
            if (template == null) continue;
            int row = i / perRow, col = i % perRow;
            // Centres four columns on x = 0: i = 5 gives row 1, column 1, so x = (1 - 1.5) * 2.2 =
            // -1.1 and z = 2.6.
            var pos = new Vector3((col - (perRow - 1) * 0.5f) * 2.2f, 0, row * 2.6f);
            var o = template.Instantiate(null, pos, MathX.Euler(new Vector3(0, 180, 0)));
            // Each look plays a state it has, cycling through the list so neighbours differ.
            o.AddComponent<Poser>().First = i;
        }
    }

    // Picks the state once the animator has woken and built its table.
    sealed class Poser : Component
    {
        /// <summary>
        /// Build sets this after AddComponent returns, so it must be read in Start, not earlier.
        /// </summary>
        public int First;

        protected override void Start()
        {
            var animator = GetComponent<SimpleAnimator>();
            if (animator == null || !animator.IsInitialized) return;
            for (int k = 0; k < states.Length; k++)
            {
                // The modulo wraps past the end: First = 6 tries "getting_up_back", then "idle".
                // If no state matches, nothing is played.
                var s = states[(First + k) % states.Length];
                if (!animator.HasState(s)) continue;
                animator.Play(s, true);
                return;
            }
        }
    }
}
