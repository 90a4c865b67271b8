namespace Quorrel.Actors;

public sealed partial class Actor
{
    /// <summary>The <see cref="Actors.Grabbable"/> on the actor's own object, or null.</summary>
    public Grabbable? Grabbable { get; private set; }

    partial void FindOwnComponents() => Grabbable = GetComponent<Grabbable>();
}
