using System.Globalization;

namespace Quorrel.App;

/// <summary>The command line of the game.</summary>
public sealed class AppOptions
{
    public bool Headless { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Quit after this many frames (0 = run until closed).</summary>
    public int Frames { get; private set; }
    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public string? ScreenshotPath { get; private set; }
    public string? DataDir { get; private set; }

    /// <summary>The built-in player plays by itself (demos and the smoke test).</summary>
    public bool Autoplay { get; private set; }

    /// <summary>The level to play first (0 = the next one after the completed levels).</summary>
    public int Level { get; private set; }

    /// <summary>Trace lines (scene loads, haptics, level info) on the console too.</summary>
    public bool Verbose { get; private set; }

    /// <summary>A stage file to play as the current level instead of the built-in one.</summary>
    public string? LevelFile { get; private set; }

    /// <summary>A lineup scene to show instead of the game (e.g. "characters").</summary>
    public string? Showcase { get; private set; }

    /// <summary>Print one line of frame statistics at exit.</summary>
    public bool Stats { get; private set; }

    /// <summary>No frame-rate cap (and no vsync): frames run as fast as they can, for measuring.</summary>
    public bool Uncapped { get; private set; }

    /// <summary>Seed of every random draw of the run, when given.</summary>
    public int? Seed { get; private set; }
    /// <summary>A file written once the first frame has run (scripts and tests wait for it).</summary>
    public string? ReadyFile { get; private set; }

    /// <summary>Show the debug button and its panel in the game screen.</summary>
    public bool Debug { get; private set; }

    /// <summary>Language code for this run ("en", "de", "es"), or null for the stored choice.</summary>
    public string? Language { get; private set; }
    /// <summary>The content scene to open first instead of the game ("Game", "Skin", "Daily", "Building", "Attack").</summary>
    public string? Scene { get; private set; }

    /// <summary>The names <c>--scene</c> accepts.</summary>
    public static readonly string[] SceneNames = ["Game", "Skin", "Daily", "Building", "Attack"];

    public const string Usage = """
        Usage: Quorrel.App [options]
               Quorrel.App save dump [PATH]    print the entries of a save file
               Quorrel.App save check [PATH]   report which of the save, its backup and kept copies are good
               Quorrel.App save restore [PATH] put the newest good backup in place of the save

        Options:
          --headless          run without a window (null renderer, no sound)
          --frames N          quit after N frames
          --size WxH          window size in pixels (default 540x960)
          --screenshot PATH   write a PNG of the last frame to PATH before quitting
          --data-dir PATH     folder for the save file and settings
          --level N           play level N first
          --level-file PATH   play the stage file PATH as the level
          --autoplay          let the game play itself, level after level
          --verbose           also print trace lines
          --showcase characters   show every character look instead of the game
          --stats             print frame statistics at exit
          --uncapped          no 60 fps cap and no vsync (for measuring)
          --seed N            fix every random draw of the run (repeatable headless runs)
          --ready-file PATH   write PATH once the first frame has run
          --debug             show the debug button (levels, currency, hats, looks)
          --language CODE     play in language CODE (en, de, es) for this run
          --scene NAME        start on a screen: Game, Skin, Daily, Building or Attack
          --help              show this text
        """;

    /// <summary>Parses the options; returns null and sets <paramref name="error"/> on a bad one.</summary>
    public static AppOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new AppOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Count) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--level-file":
                    var lf = Next();
                    if (string.IsNullOrWhiteSpace(lf)) { error = "--level-file needs a file path"; return null; }
                    o.LevelFile = lf;
                    break;
                case "--frames":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n <= 0)
                    { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = n;
                    break;
                case "--size":
                    var s = Next();
                    var parts = s?.Split('x', 'X');
                    if (parts is not { Length: 2 }
                        || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                        || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
                        || w < 64 || h < 64 || w > 8192 || h > 8192)
                    { error = "--size needs WIDTHxHEIGHT, each 64..8192"; return null; }
                    o.Width = w; o.Height = h;
                    break;
                case "--screenshot":
                    var p = Next();
                    if (string.IsNullOrWhiteSpace(p) || !Path.IsPathFullyQualified(p))
                    { error = "--screenshot needs an absolute file path"; return null; }
                    o.ScreenshotPath = p;
                    break;
                case "--level":
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var lv) || lv <= 0)
                    { error = "--level needs a positive whole number"; return null; }
                    o.Level = lv;
                    break;
                case "--showcase":
                    var sc = Next();
                    if (sc != "characters") { error = "--showcase takes: characters"; return null; }
                    o.Showcase = sc;
                    break;
                case "--stats": o.Stats = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed))
                    { error = "--seed needs a whole number"; return null; }
                    o.Seed = seed;
                    break;
                case "--debug": o.Debug = true; break;
                case "--language":
                    var code = Next();
                    if (code == null || Array.IndexOf(Quorrel.Content.Texts.GameTexts.Codes, code.ToLowerInvariant()) < 0)
                    { error = "--language takes: " + string.Join(", ", Quorrel.Content.Texts.GameTexts.Codes); return null; }
                    o.Language = code.ToLowerInvariant();
                    break;
                case "--scene":
                    var scene = Next();
                    if (scene == null || Array.IndexOf(SceneNames, scene) < 0)
                    { error = "--scene takes: " + string.Join(", ", SceneNames); return null; }
                    o.Scene = scene;
                    break;
                case "--data-dir":
                    var d = Next();
                    if (string.IsNullOrWhiteSpace(d)) { error = "--data-dir needs a folder path"; return null; }
                    o.DataDir = d;
                    break;
                case "--ready-file":
                    var rf = Next();
                    if (string.IsNullOrWhiteSpace(rf)) { error = "--ready-file needs a file path"; return null; }
                    o.ReadyFile = Path.GetFullPath(rf); // the window run works from the data folder
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.ScreenshotPath != null)
        { error = "--screenshot needs a window: headless runs draw nothing"; return null; }
        return o;
    }
}
