using Quorrel.Shell;

namespace Quorrel.Meta;

// The back key closes the daily calendar, as its close button does.
public sealed partial class DailyController : IBackHandler
{
    protected override void OnEnable() => BackStack.Push(this);
    protected override void OnDisable() => BackStack.Remove(this);

    public bool HandleBack()
    {
        Close();
        return true;
    }
}
