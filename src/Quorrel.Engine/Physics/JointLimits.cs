namespace Quorrel.Engine.Physics;

/// <summary>An angle range in degrees, relative to the pose at which a joint was attached.</summary>
public readonly record struct JointLimits(float Min, float Max);
