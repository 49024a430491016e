using System.Globalization;

namespace Evosaur.Desktop.Host;

/// <summary>The desktop host's command line. The game itself has no options; these belong to the host.</summary>
public sealed class HostOptions
{
    public bool Headless { get; private set; }
    public string? Scene { get; private set; }
    public float? Seconds { get; private set; }
    public string? ReportPath { get; private set; }
    public string? ScreenshotPath { get; private set; }
    public bool Uncapped { get; private set; }

    /// <summary>Every window frame counts 1/60 s whatever the wall clock says, and none waits: runs that tests drive see the same frames on a busy machine.</summary>
    public bool Steady { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = 12345;
    public int Width { get; private set; } = 1280;
    public int Height { get; private set; } = 720;
    public bool Help { get; private set; }

    /// <summary>Multisampling: on, off, or auto (on unless the GL is a software renderer, which is fill-bound).</summary>
    public string Msaa { get; private set; } = "auto";

    /// <summary>Share of the window the 3D view is drawn at (0.5–1); null means auto (lowered on a software GL only while over budget).</summary>
    public float? RenderScale { get; private set; }

    /// <summary>A scene load through the loading screen at a time in real seconds (build index, seconds).</summary>
    public (int Scene, float Seconds)? ScriptedLoad { get; private set; }

    /// <summary>Soft contact shadows under dinosaurs, trees and boulders (on unless <c>--shadows off</c>).</summary>
    public bool Shadows { get; private set; } = true;

    /// <summary>Frames to save as pictures (the first frame of a screen, a frame after a click).</summary>
    public FrameShots? FrameShots { get; private set; }
    /// <summary>Window changes made during the run (resize, minimise, restore, focus), for tests.</summary>
    public IReadOnlyList<WindowEvents.Event> WindowChanges { get; private set; } = Array.Empty<WindowEvents.Event>();

    /// <summary>The UI font file (default: the shipped one); a missing file falls back to a system font.</summary>
    public string? FontPath { get; private set; }

    /// <summary>Pixels a side of the lakes' mirror (128 or 256; 0 turns it off, for measuring what it costs); unset: the player's setting.</summary>
    public int? ReflectionResolution { get; private set; }

    /// <summary>(window) Draw the mirror only every other 30 frames and report both halves' frame times.</summary>
    public bool ReflectionAB { get; private set; }

    /// <summary>(window) Wait for the GL after every pass, so the report's pass times include their drawing (it stalls).</summary>
    public bool PassSync { get; private set; }

    /// <summary>Scripted taps in window pixels from the top left, each at a time in real seconds.</summary>
    public IReadOnlyList<ScriptedClicks.Click> Clicks { get; private set; } = Array.Empty<ScriptedClicks.Click>();

    /// <summary>Whether the governed adverts (banner, native, inserted) are on; the desktop ships a white build.</summary>
    public bool AdsOn { get; private set; }

    /// <summary>Keys and mouse clicks fed into the window's own input at set times (<c>--input</c>).</summary>
    public IReadOnlyList<ScriptedWindowInput.Step> InputScript { get; private set; } = Array.Empty<ScriptedWindowInput.Step>();

    /// <summary>Screenshots at set times of real time (<c>--shots</c>), each with a note of the game's state.</summary>
    public IReadOnlyList<TimedShots.Shot> Shots { get; private set; } = Array.Empty<TimedShots.Shot>();

    /// <summary>Scripted keys, mouse motion and focus loss (<c>--keys</c>, <c>--mouse</c>, <c>--unfocus</c>).</summary>
    public IReadOnlyList<ScriptedDevices.HeldKey> Keys { get; private set; } = Array.Empty<ScriptedDevices.HeldKey>();
    public IReadOnlyList<ScriptedDevices.MouseMove> MouseMoves { get; private set; } = Array.Empty<ScriptedDevices.MouseMove>();
    public IReadOnlyList<ScriptedDevices.Span> Unfocus { get; private set; } = Array.Empty<ScriptedDevices.Span>();

    /// <summary>Touch-screen play: the on-screen stick and look area, with the mouse as a finger.</summary>
    public bool Touch { get; private set; }

    /// <summary>Options this parser does not know, kept for game-side stand-ins (channel, server, …).</summary>
    public Dictionary<string, string?> Extra { get; } = new(StringComparer.Ordinal);

    public const string Usage = """
        Usage: Evosaur.Desktop [options]
          --headless            run without a window
          --scene N|NAME        start at this scene (build index or name)
          --seconds S           run S game seconds, then exit
          --report FILE         write a JSON run report at exit
          --screenshot FILE     (windowed) save a PNG after the run and exit
          --uncapped            (windowed) no frame-rate cap
          --steady              (windowed) every frame counts 1/60 s of time, none waits (for tests)
          --data-dir DIR        folder of the saved store
          --seed N              seed of the world's random source
          --size WxH            window size (default 1280x720)
          --click X,Y@S[;…]     tap window pixel (X, Y) from the top left at S seconds
          --msaa on|off|auto    (windowed) multisampling; auto: off on a software renderer
          --render-scale S|auto (windowed) draw the 3D view at S (0.5–1) of the window; auto: lowered
                                on a software renderer only while frames are over budget
          --load N@S            at S seconds, load scene N through the loading screen, as the menu does
          --ads on|off          governed adverts (banner, native, inserted); off by default
          --input STEPS         feed the window's input: "key NAME@S[-S2]" holds a key, "click X,Y@S" clicks (';' joins)
          --shots S=FILE[;…]    (windowed) save a PNG at S seconds, noting scene, powers and screens in the report

          --keys KEY@A-B[;…]    hold KEY (W, J, Space, Keypad1 …) from A to B seconds
          --mouse DX,DY@S[;…]   move the mouse by DX, DY window pixels at S seconds
          --unfocus A-B[;…]     the window loses the focus from A to B seconds
          --touch               touch-screen play: on-screen stick and look area, the mouse as a finger
          --shadows blob|off    (windowed) soft contact shadows (default blob)
          --frame-shots N,cN,…  (windowed) save frame N, or the N-th frame after the last click, as frame-ITEM.png
          --reflection 128|256  pixels a side of the lakes' mirror (default: the settings panel's; 0: no mirror)
          --reflection-ab       (windowed) mirror on and off by turns of 30 frames; the report compares them
          --pass-sync           (windowed) wait for the GL after each pass, so the report's passMs include drawing
          --window-events E@S[;…]  (windowed) size WxH, minimise, restore or focus at S seconds
          --font FILE           (windowed) UI font file (default the shipped one)
          --help                this text
        Channel stand-in (the phone's channel side on the desktop):
        """ + Channel.StandInOptions.Usage;

    private static readonly HashSet<string> Flags = new(StringComparer.Ordinal) { "--headless", "--uncapped", "--reflection-ab", "--pass-sync", "--help", "-h", "--touch" };

    public static HostOptions Parse(IReadOnlyList<string> args)
    {
        var o = new HostOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? inline = null;
            int eq = a.IndexOf('=');
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                inline = a[(eq + 1)..];
                a = a[..eq];
            }
            string Value()
            {
                if (inline != null) return inline;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    throw new HostOptionsException($"Option {a} needs a value.");
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--uncapped": o.Uncapped = true; break;
                case "--reflection-ab": o.ReflectionAB = true; break;
                case "--pass-sync": o.PassSync = true; break;
                case "--touch": o.Touch = true; break;
                case "--keys": o.Keys = ScriptedDevices.ParseKeys(Value()); break;
                case "--mouse": o.MouseMoves = ScriptedDevices.ParseMoves(Value()); break;
                case "--unfocus": o.Unfocus = ScriptedDevices.ParseSpans(Value()); break;
                case "--steady": o.Steady = true; break;
                case "--help" or "-h": o.Help = true; break;
                case "--scene": o.Scene = Value(); break;
                case "--seconds":
                    {
                        var v = Value();
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0)
                            throw new HostOptionsException($"--seconds wants a non-negative number, not \"{v}\".");
                        o.Seconds = s;
                        break;
                    }
                case "--report": o.ReportPath = Value(); break;
                case "--screenshot": o.ScreenshotPath = Value(); break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--click": o.Clicks = ScriptedClicks.Parse(Value()); break;
                case "--msaa":
                    {
                        var v = Value();
                        if (v is not ("on" or "off" or "auto")) throw new HostOptionsException($"--msaa wants on, off or auto, not \"{v}\".");
                        o.Msaa = v;
                        break;
                    }
                case "--render-scale":
                    {
                        var v = Value();
                        if (v == "auto") o.RenderScale = null;
                        else if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0.5f && s <= 1f) o.RenderScale = s;
                        else throw new HostOptionsException($"--render-scale wants a number from 0.5 to 1 or auto, not \"{v}\".");
                        break;
                    }
                case "--load":
                    {
                        var v = Value();
                        var at = v.Split('@');
                        if (at.Length != 2 || !int.TryParse(at[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0
                            || !float.TryParse(at[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !float.IsFinite(s) || s < 0)
                            throw new HostOptionsException($"--load wants SCENE@SECONDS, not \"{v}\".");
                        o.ScriptedLoad = (n, s);
                        break;
                    }
                case "--ads":
                    {
                        var v = Value();
                        o.AdsOn = v switch
                        {
                            "on" => true,
                            "off" => false,
                            _ => throw new HostOptionsException($"--ads wants on or off, not \"{v}\"."),
                        };
                        break;
                    }
                case "--input": o.InputScript = ScriptedWindowInput.Parse(Value()); break;
                case "--shots": o.Shots = TimedShots.Parse(Value()); break;
                case "--frame-shots": o.FrameShots = FrameShots.Parse(Value()); break;
                case "--shadows":
                    {
                        var v = Value();
                        o.Shadows = v switch
                        {
                            "blob" => true,
                            "off" => false,
                            _ => throw new HostOptionsException($"--shadows wants blob or off, not \"{v}\"."),
                        };
                        break;
                    }
                case "--window-events": o.WindowChanges = WindowEvents.Parse(Value()); break;
                case "--font":
                    o.FontPath = Value();
                    break;
                case "--reflection":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var r) || (r != 0 && r != 128 && r != 256))
                            throw new HostOptionsException($"--reflection wants 128, 256 or 0, not \"{v}\".");
                        o.ReflectionResolution = r;
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s))
                            throw new HostOptionsException($"--seed wants an integer, not \"{v}\".");
                        o.Seed = s;
                        break;
                    }
                case "--size":
                    {
                        var v = Value();
                        var parts = v.Split('x');
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 160 || h < 120 || w > 8192 || h > 8192)
                            throw new HostOptionsException($"--size wants WIDTHxHEIGHT, not \"{v}\".");
                        o.Width = w;
                        o.Height = h;
                        break;
                    }
                default:
                    if (!a.StartsWith("--", StringComparison.Ordinal)) throw new HostOptionsException($"Unexpected argument \"{a}\".");
                    // Unknown long options are kept for the stand-ins; a value follows unless the next word is an option.
                    if (inline != null) o.Extra[a] = inline;
                    else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal) && !Flags.Contains(args[i + 1])) o.Extra[a] = args[++i];
                    else o.Extra[a] = null;
                    break;
            }
        }
        if (o.Headless && o.Shots.Count > 0) throw new HostOptionsException("--shots needs a window; drop --headless.");
        if (o.Headless && o.ScreenshotPath != null) throw new HostOptionsException("--screenshot needs a window; drop --headless.");
        if (o.Headless && o.FrameShots != null) throw new HostOptionsException("--frame-shots needs a window; drop --headless.");
        return o;
    }
}

public sealed class HostOptionsException(string message) : Exception(message);
