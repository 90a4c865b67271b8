using Quorrel.Shell;

namespace Quorrel.Meta;

// The back key closes the hat shop, as its close button does; not while the unlock roll runs.
public sealed partial class SkinController : IBackHandler
{
    protected override void OnEnable() => BackStack.Push(this);
    protected override void OnDisable() => BackStack.Remove(this);

    public bool HandleBack()
    {
        if (!IsUnlocking) Close();
        return true;
    }
}
