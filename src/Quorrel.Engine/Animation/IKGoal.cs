namespace Quorrel.Engine.Animation;

/// <summary>End effectors that take a position goal in the IK pass.</summary>
public enum IKGoal
{
    LeftHand,
    RightHand,
}
