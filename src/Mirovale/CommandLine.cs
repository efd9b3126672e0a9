/*
 * Turns the argument list into one immutable record of options, or into null with an error text.
 * Parse walks the arguments from left to right and replaces the record with a changed copy for
 * each option it recognises, so a repeated option keeps its last value. Options with a value fetch
 * it through a local function that also moves the loop index. Rules that tie two options together
 * are checked after the loop, so their order on the command line does not matter. Program.Main
 * prints the error and Usage on null; otherwise Program.Run sets up the world from the record.
 */
using System.Globalization;

namespace Mirovale;

/// <summary>The executable's options.</summary>
public sealed record CommandLine
{
    /// <summary>
    /// Null when not given. Program.Run passes it to DataFolder.Resolve, except that a sandbox run
    /// without it gets a folder under the temp path.
    /// </summary>
    public string? DataDir { get; init; }
    public int Seed { get; init; } = 12345;
    /// <summary>
    /// At least 1 when Parse has set it. When null, a headless run takes DefaultHeadlessFrames,
    /// while a windowed run hands the null on to DesktopOptions.
    /// </summary>
    public int? Frames { get; init; }
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    public bool Help { get; init; }
    /// <summary>Developer option: a sandbox battle (a preset name or a set-up text) instead of the home screen.</summary>
    public string? Sandbox { get; init; }
    /// <summary>Developer option: save the profile every N frames (for the kill-and-restart harness).</summary>
    public int? SaveEvery { get; init; }
    /// <summary>Developer option: the profile's next basic level becomes N and its battle starts from the home scene.</summary>
    public int? Level { get; init; }
    /// <summary>Developer option (with --level): a scripted player army in the formation notation.</summary>
    public string? Army { get; init; }
    /// <summary>Developer option: ask for a rewarded ad as soon as one is loaded (to see the ad overlay).</summary>
    public bool SampleAd { get; init; }
    /// <summary>Developer option: the profile's gate level becomes N and that gate-mode battle starts.</summary>
    public int? GateLevel { get; init; }

    /// <summary>Frames a headless run takes when no count is given (ten seconds of game at 60 fps).</summary>
    public const int DefaultHeadlessFrames = 600;

    /// <summary>
    /// The defaults 12345 and 600 are typed out here, so a change to Seed or DefaultHeadlessFrames
    /// has to be repeated in this text. The indentation of the closing quotes is stripped from the
    /// lines, and a line indented less than that does not compile.
    /// </summary>
    public const string Usage = """
        Usage: Mirovale [options]

          --data-dir DIR        keep the profile, preferences and logs in DIR ($MIROVALE_DATA_DIR, when
                                set, comes first; default $XDG_DATA_HOME/Mirovale, else ~/.local/share/Mirovale)
          --seed N              seed of the game's random numbers (default 12345)
          --frames N            quit after N frames
          --screenshot FILE.png save the last frame as a PNG
          --headless            run without a window (600 frames unless --frames is given)
          --help                show this text

        Developer options:
          --sandbox [SETUP]     start a sandbox battle: two armies on the battlefield, fighting at once;
                                SETUP is a preset (melee, rangers, cavalry, bosses, mixed, mixed200) or
                                e.g. "20 Knight L10, 5 Ranger L20 vs 20 Knight L5, 1 Demon" (default melee);
                                "draw" (or "draw vs 20 Knight L5") leaves the player's army to be drawn
                                with strokes on the field; uses a throwaway data folder unless --data-dir
                                is given
          --level N             make N the profile's next basic-mode level and start its battle from the
                                home screen (any level can be looked at, played and measured)
          --army ROWS           with --level: the player's army stands on the field and the countdown starts
                                by itself; ROWS as "Knight 10 z-3, Ranger 8 z-5, DragonLord 2 z-1"
          --save-every N        add one gold every frame and save the profile every N frames, logging
                                each save (for the kill-and-restart harness; throwaway data folders only)
          --gate-level N        make N the profile's gate level and start that gate-mode battle
          --sample-ad           pause and ask for a rewarded ad as soon as one is loaded, as the battle's
                                ad buttons do (shows the sample-ad overlay over the home or a sandbox)
        """;

    /// <summary>Parses the arguments; on a mistake returns null and says what was wrong.</summary>
    public static CommandLine? Parse(IReadOnlyList<string> args, out string error)
    {
        error = "";
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next argument as the option's value and moves i past it, so the loop does
            // not read it as an option. At the end of the list, or before an argument starting
            // with "--", it returns null and leaves i alone. A single dash passes: "--seed -5"
            // yields "-5", but "--data-dir --headless" yields null. Each successful call consumes
            // an argument, so an option must call it once.
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }
            switch (a)
            {
                // Parsing goes on after this, so a mistake later in the list still wins over the
                // help text.
                case "--help" or "-h": c = c with { Help = true }; break;
                case "--headless": c = c with { Headless = true }; break;
                case "--data-dir":
                    if (Value() is not { } dir) { error = "--data-dir needs a folder"; return null; }
                    c = c with { DataDir = dir };
                    break;
                case "--seed":
                    // TryParse returns false for null, so a missing value, a malformed one and one
                    // too large for an int share this message. NumberStyles.Integer lets a sign
                    // through, so negative seeds are accepted.
                    if (!int.TryParse(Value(), NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed)) { error = "--seed needs a whole number"; return null; }
                    c = c with { Seed = seed };
                    break;
                case "--frames":
                    // NumberStyles.None takes digits only, so "-5" and "+5" already fail in
                    // TryParse; the extra comparison is what refuses "0". The other counts and
                    // levels below follow the same pattern.
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0) { error = "--frames needs a positive whole number"; return null; }
                    c = c with { Frames = frames };
                    break;
                case "--sandbox":
                    // The value is optional here: "--sandbox --headless" starts the melee preset
                    // and leaves --headless for the next turn of the loop.
                    string setup = Value() ?? "melee";
                    // The set-up is parsed only to report a mistake before any window opens. The
                    // record keeps the text, and Program.StartDeveloperOptions parses it again.
                    if (Content.Sandbox.SandboxSetup.Parse(setup, out var why) is null) { error = "--sandbox: " + why; return null; }
                    c = c with { Sandbox = setup };
                    break;
                case "--sample-ad": c = c with { SampleAd = true }; break;
                case "--gate-level":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int gateLevel) || gateLevel <= 0) { error = "--gate-level needs a positive whole number"; return null; }
                    c = c with { GateLevel = gateLevel };
                    break;
                case "--save-every":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int every) || every <= 0) { error = "--save-every needs a positive whole number"; return null; }
                    c = c with { SaveEvery = every };
                    break;
                case "--level":
                    if (!int.TryParse(Value(), NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level <= 0) { error = "--level needs a positive whole number"; return null; }
                    c = c with { Level = level };
                    break;
                case "--army":
                    if (Value() is not { } rows) { error = "--army needs rows such as \"Knight 10 z-3, Ranger 8 z-5\""; return null; }
                    // As with the sandbox, the parsed army is dropped and the text kept; Program
                    // parses the rows again when the level begins.
                    if (Content.Scenes.DeveloperLevel.ParseArmy(rows, out var armyError) is null) { error = "--army: " + armyError; return null; }
                    c = c with { Army = rows };
                    break;
                case "--screenshot":
                    if (Value() is not { } file) { error = "--screenshot needs a file name"; return null; }
                    // The comparison ignores case, so "shot.PNG" passes.
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot writes PNG files: give a name ending in .png"; return null; }
                    c = c with { Screenshot = file };
                    break;
                default:
                    // A stray value ends up here too: in "--seed 1 2" the 2 is reported as an
                    // unknown option.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // Only --army depends on the other option; --level may stand alone.
        if (c.Army is not null && c.Level is null) { error = "--army goes with --level"; return null; }
        // Program.Run returns from the headless branch before it builds DesktopOptions, which
        // carries the screenshot path, so without this check the picture would silently never be
        // written.
        if (c.Headless && c.Screenshot is not null) { error = "--screenshot needs a window; it cannot be used with --headless"; return null; }
        return c;
    }
}
