/*
 * Prints what lies under a button's centre while the shell's input blocker is on. It boots the
 * shell, adds a button, disables input and raycasts at that point, then throws, so the run always
 * ends as a failure whose message carries the findings.
 */
using Quorrel.Engine.Core;
using Quorrel.Engine.UI;
namespace Quorrel.Tests.Shell;
public sealed class ZzDebugTests : IDisposable
{
    readonly ShellFixture f = new();
    public void Dispose() => f.Dispose();
    [Fact]
    public void Dbg()
    {
        f.Boot();
        var canvas = Ui.CreateCanvas("Game UI");
        var button = Ui.CreateButton("Play", canvas.Transform, new System.Numerics.Vector2(400, 400), Color.White);
        f.Host.Step();
        f.Shell.DisableInput();
        f.Host.Step();
        var rt = button.GetComponent<RectTransform>()!;
        var centre = rt.ScreenRect.Center;
        var hits = new List<Graphic>();
        Ui.Raycast(centre, hits);
        var blocker = f.Shell.GetComponentInChildren<Quorrel.Framework.Touchable>(true)!;
        // The exception text is the output: the graphics hit, and the blocker's rectangle, active
        // state and canvas placement.
        throw new Exception($"centre {centre} screen {Quorrel.Engine.Rendering.Screen.Width}x{Quorrel.Engine.Rendering.Screen.Height} hits [{string.Join(",", hits.Select(h => h.Name))}] blockerRect {blocker.RectTransform.ScreenRect} active {blocker.IsActiveAndEnabled} canvas {blocker.Canvas?.Name} {blocker.Canvas?.Transform.Position} {blocker.Canvas?.Transform.LocalScale}");
    }
}
