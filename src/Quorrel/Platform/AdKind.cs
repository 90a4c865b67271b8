namespace Quorrel.Platform;

/// <summary>The kinds of advert the kit can show.</summary>
public enum AdKind { Rewarded, Interstitial }
