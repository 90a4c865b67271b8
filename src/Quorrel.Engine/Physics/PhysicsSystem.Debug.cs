/*
 * Draws a wireframe for each collider that has a shape, reading the body's state at the time of
 * the call, so the colour tells triggers, statics, kinematics, awake and sleeping bodies apart.
 */
using Quorrel.Engine.Core;

namespace Quorrel.Engine.Physics;

public sealed partial class PhysicsSystem
{
    static readonly Color staticColor = new(0.6f, 0.6f, 0.6f);
    static readonly Color dynamicColor = new(0.2f, 1f, 0.3f);
    static readonly Color sleepingColor = new(0.1f, 0.45f, 0.15f);
    static readonly Color kinematicColor = new(0.3f, 0.6f, 1f);
    static readonly Color triggerColor = new(1f, 0.85f, 0.1f);

    /// <summary>Adds a wireframe of every simulated collider to the debug lines.</summary>
    void DrawColliders()
    {
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.Shape == null) continue;
            var body = c.Attached?.Body;
            Color color;
            // The order decides: a trigger on a kinematic body takes the trigger colour, and
            // Attached is only dereferenced once a null body, which comes from it, is ruled out.
            if (c.BuiltTrigger) color = triggerColor;
            else if (body == null) color = staticColor;
            else if (c.Attached!.IsKinematic) color = kinematicColor;
            else color = body.IsActive ? dynamicColor : sleepingColor;
            c.GetWorldPose(out var pos, out var rot, out var scale);
            c.DrawWire(pos, rot, scale, color);
        }
    }
}
