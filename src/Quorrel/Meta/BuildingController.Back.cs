using Quorrel.Shell;

namespace Quorrel.Meta;

// The back key leaves the town, as its close button does; not while a build is under way.
public sealed partial class BuildingController : IBackHandler
{
    protected override void OnEnable() => BackStack.Push(this);

    public bool HandleBack()
    {
        Back();
        return true;
    }
}
