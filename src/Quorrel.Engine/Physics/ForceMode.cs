namespace Quorrel.Engine.Physics;

/// <summary>How a value passed to <see cref="Rigidbody.AddForce(System.Numerics.Vector3, ForceMode)"/> is applied.</summary>
public enum ForceMode
{
    /// <summary>A force in newtons acting for one fixed step (mass matters).</summary>
    Force,

    /// <summary>An acceleration in m/s² acting for one fixed step (mass ignored).</summary>
    Acceleration,

    /// <summary>An impulse in N·s applied at once (mass matters).</summary>
    Impulse,

    /// <summary>A velocity change in m/s applied at once (mass ignored).</summary>
    VelocityChange,
}
