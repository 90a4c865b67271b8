namespace Quorrel.Engine.Animation;

/// <summary>Roles a bone can play in a humanoid skeleton. Clips, masks and IK address bones by role,
/// so one clip drives every humanoid whatever its bones are called.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Chest,
    UpperChest,
    Neck,
    Head,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
}
