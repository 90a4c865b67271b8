namespace Quorrel.Platform;

/// <summary>The platform services the game talks to. The app installs the desktop ones; tests install scripted ones.</summary>
public static class Services
{
    static IAdKit? ads;
    static IMediationSdk? mediation;
    static IDevice? device;

    public static IAdKit Ads { get => ads ??= new ScriptedAdKit(); set => ads = value; }
    public static IMediationSdk Mediation { get => mediation ??= new ScriptedMediation(); set => mediation = value; }
    public static IDevice Device { get => device ??= new ScriptedDevice(); set => device = value; }

    /// <summary>Drops every service so the next use gets fresh scripted ones.</summary>
    public static void Reset()
    {
        ads = null;
        mediation = null;
        device = null;
    }
}
