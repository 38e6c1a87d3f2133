/*
 * Turns the program's argument list into one DesktopOptions value, or into a help, version or
 * error result, without acting on any of it. Parse makes a single pass from left to right: it
 * splits each argument into a name and an optional inline value, lets a switch check and store it,
 * and stops at the first argument it cannot accept. Rules about options that exclude or need each
 * other run only after that pass, so the order in which options are typed does not matter to them.
 * Numbers are read with the invariant culture, so the same command line means the same under any
 * system language.
 */
using System.Globalization;

namespace StripSort.Desktop;

/// <summary>Reads the executable's options (see <see cref="Usage"/>); values follow their option or come after '='.</summary>
public static class CommandLine
{
    /// <summary>
    /// Both limits are inclusive and apply to width and height separately. TryParseSize enforces
    /// them and the --window error message prints them, so a change here reaches both.
    /// </summary>
    public const int MinWindowSide = 64;
    public const int MaxWindowSide = 16384;

    /// <summary>
    /// Written by hand: nothing ties this text to the switch in Parse, so a new option, default or
    /// limit has to be entered in both places. It is a raw string, in which the indentation before
    /// the closing quotes is removed from each line; no line of text may start to the left of them.
    /// </summary>
    public const string Usage =
        """
        Usage: StripSort [options]

          --data-dir DIR          persistent data folder (save file, preferences, analytics and debug logs)
                                  default: the per-user data folder of the OS
          --window WxH            window size in pixels (default 540x960)
          --fullscreen            start in fullscreen (F11 toggles)
          --headless              no window and no audio; runs the game as fast as it can
          --autoplay N            a built-in player plays N levels through the pointer, printing one
                                  line per level; exit 1 with the reason if it cannot, or if
                                  --quit-after or a closed window ends the run first
          --bench-draw FRAMES     time FRAMES frames of 300 sprites and 150 texts drawn by the game's
                                  renderer and by raw Raylib calls, print both and their ratio
          --picture FILE          open a picture (PNG, JPEG, WebP, BMP or SVG) as a level at start;
                                  it is copied into the pictures folder of the data folder
          --open FILE             open a shared puzzle (.stripsort) and play it at start, or a
                                  picture as --picture does
          --bench-picture FILE    time FILE becoming a playable level in the game's window, per cut,
                                  and the peak memory while it is taken against a 1000x1000 picture
          --bench-picture-peak    with --bench-picture: only take FILE once, first thing, and print
                                  the peak resident memory while it was taken (one side of the above)
          --bench-idle SECONDS    measure the CPU the level-selection screen costs at rest against a
                                  bare Raylib loop in the same window, SECONDS each, print both
                                  and their ratio (on a fresh save of its own)
          --bench-screen NAME     the screen --bench-idle rests on: menu (default), board, shop,
                                  gallery, end, box, bonus-end or pause; for --bench-batches:
                                  menu-scrolling (default), board-dragging or end-confetti
          --bench-batches FRAMES  record the real game's draw list on a busy screen and draw it
                                  FRAMES times by the game's renderer, grouped and in list order,
                                  and by raw Raylib calls; print CPU, ratio and draw calls
          --bench-memory LEVELS   the built-in player plays LEVELS levels in the window as fast as
                                  they draw, printing the resident memory every 50 levels and the
                                  last against the one after 50 (on a fresh save of its own)
          --autoplay-hints        the built-in player asks for one hint on each level before playing it
          --autoplay-keys         the built-in player plays through the keys instead of the pointer:
                                  the board by the arrows and Enter, the end screen's Continue by Enter
          --record-frames DIR     write a PNG of the window every --record-every game milliseconds
                                  into DIR, with frames.txt naming what each frame shows; the game
                                  then runs on a fixed 1/60 s step so slow writes skip no motion
          --record-every MS       milliseconds of game time between recorded frames (default 50)
          --seed N                random seed
          --quit-after SECONDS    exit with code 0 after this much game time
          --screenshot FILE       write a PNG of the last frame at exit (needs a window)
          --dump-scene FILE       write the scene as JSON at exit (and on F12)
          --verbose               debug log to stderr too
          --start-anew            when the save and its last good copy were both written under other
                                  build settings (exit 5), keep both aside and start a new game
          --version               print the game's version
          --help                  show this text

        Exit codes: 0 done, 1 failed, 2 bad command line, 3 data folder unusable,
        4 the game is already running with this data folder, 5 the save was written under
        other build settings (see --start-anew).
        """;

    /// <summary>
    /// Returns the first problem met, so one error hides later ones. An option given twice keeps
    /// its last value, because each case replaces the same field of o.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            // The whole argument is kept beside the name, so that an error can quote what was
            // typed, including any '=value' part.
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // The first '=' splits, so a value may hold more of them: "--picture=a=b.png" gives
            // the name "--picture" and the value "a=b.png". Only arguments starting with "--" are
            // split, and at least one character must stand between the dashes and the '='; "--=x"
            // stays whole and ends as an unknown option.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }

            // Gets the current option's value, or null when there is none. It may move the loop's
            // own index i forward, so a case must call it once only; a second call would swallow
            // another argument.
            string? Value()
            {
                // An inline value wins and leaves the next argument alone. "--window=" yields an
                // empty string here, not null, so each case must also cope with empty text.
                if (inline != null) return inline;
                // Only a following "--" marks the next argument as another option, so "--seed -7"
                // reads -7 as the value. A value that itself starts with "--" can be given only in
                // the '=' form.
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            // Guards the switches that take no value. With "--verbose=1" the guard is false, the
            // case does not match, and the argument falls through to the unknown option error
            // instead of being silently taken as on.
            bool Flag() => inline == null;

            switch (name)
            {
                // Returns at once, so arguments after it are not looked at, while a bad argument
                // before it has already ended the parse with an error.
                case "--help" or "-h" or "-?":
                    return CommandLineResult.Help();
                case "--version":
                    return CommandLineResult.Version();
                case "--fullscreen" when Flag():
                    o = o with { fullscreen = true };
                    break;
                case "--headless" when Flag():
                    o = o with { headless = true };
                    break;
                case "--autoplay-hints" when Flag():
                    o = o with { autoplayHints = true };
                    break;
                case "--autoplay-keys" when Flag():
                    o = o with { autoplayKeys = true };
                    break;
                case "--record-frames":
                    {
                        var v = Value();
                        // Covers a missing value as well as an empty or blank one, as in
                        // "--record-frames=", so a blank path does not get into the options.
                        if (string.IsNullOrWhiteSpace(v)) return Missing(name, "a folder");
                        o = o with { recordFramesFolder = v };
                        break;
                    }
                case "--record-every":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a number of milliseconds");
                        // NumberStyles.None takes digits only: no sign, spaces or separators. A
                        // number too large for an int fails to parse too, and 0 parses but is
                        // refused by the lower bound.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int ms) || ms < 1)
                            return CommandLineResult.Error($"--record-every wants a number of milliseconds, 1 or more, not '{v}'");
                        o = o with { recordEveryMs = ms };
                        break;
                    }
                case "--bench-picture-peak" when Flag():
                    // PictureBench passes this switch to the child processes it starts; such a run
                    // takes the picture once, prints its "peak-kb" line and ends.
                    o = o with { benchPicturePeak = true };
                    break;
                case "--verbose" when Flag():
                    o = o with { verbose = true };
                    break;
                case "--start-anew" when Flag():
                    o = o with { startAnew = true };
                    break;
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Missing(name, "a folder");
                        o = o with { dataFolder = v };
                        break;
                    }
                case "--window":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a size such as 540x960");
                        if (!TryParseSize(v, out int w, out int h))
                            return CommandLineResult.Error($"--window wants WIDTHxHEIGHT, each {MinWindowSide} to {MaxWindowSide}, not '{v}'");
                        // windowSizeGiven records that the size was asked for, which the numbers
                        // alone cannot show when they equal the default. PictureBench reads it to
                        // decide whether to hand --window on to its child processes.
                        o = o with { windowWidth = w, windowHeight = h, windowSizeGiven = true };
                        break;
                    }
                case "--autoplay":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a number of levels");
                        // "--autoplay -5" gets as far as this check, since Value accepts a single
                        // dash, and is refused here because the sign is not a digit. The message
                        // can then quote '-5'.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1)
                            return CommandLineResult.Error($"--autoplay wants a number of levels, 1 or more, not '{v}'");
                        o = o with { autoplay = levels };
                        break;
                    }
                case "--bench-draw":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a number of frames");
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                            return CommandLineResult.Error($"--bench-draw wants a number of frames, 1 or more, not '{v}'");
                        o = o with { benchDraw = frames };
                        break;
                    }
                case "--bench-batches":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a number of frames");
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                            return CommandLineResult.Error($"--bench-batches wants a number of frames, 1 or more, not '{v}'");
                        o = o with { benchBatches = frames };
                        break;
                    }
                case "--bench-picture":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Missing(name, "a picture file");
                        o = o with { benchPicture = v };
                        break;
                    }
                case "--bench-idle":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a number of seconds");
                        // NumberStyles.Float also accepts forms such as "1e3", which is 1000, and
                        // "NaN". NaN makes both range comparisons false, so without the IsFinite
                        // test it would pass as a valid duration.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s <= 0 || s > 3600)
                            return CommandLineResult.Error($"--bench-idle wants a number of seconds, above 0 and up to 3600, not '{v}'");
                        o = o with { benchIdle = s };
                        break;
                    }
                case "--bench-screen":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a screen name");
                        // Names is the one list of accepted screens, and the error prints its
                        // keys, so an added screen is accepted and listed without a change here.
                        // Whether a bench that uses the screen was asked for is checked after the
                        // loop.
                        if (!Bench.BenchScreen.Names.ContainsKey(v))
                            return CommandLineResult.Error($"--bench-screen wants one of {string.Join(", ", Bench.BenchScreen.Names.Keys)}, not '{v}'");
                        o = o with { benchScreen = v };
                        break;
                    }
                case "--bench-memory":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a number of levels");
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out int levels) || levels < 1)
                            return CommandLineResult.Error($"--bench-memory wants a number of levels, 1 or more, not '{v}'");
                        o = o with { benchMemory = levels };
                        break;
                    }
                case "--seed":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a whole number");
                        // A leading sign is allowed here, unlike for the counts, so the whole int
                        // range can be a seed, negative numbers included.
                        if (!int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                            return CommandLineResult.Error($"--seed wants a whole number, not '{v}'");
                        o = o with { seed = seed };
                        break;
                    }
                case "--quit-after":
                    {
                        var v = Value();
                        if (v == null) return Missing(name, "a number of seconds");
                        // Zero is accepted, unlike for --bench-idle. The IsFinite test is what
                        // stops NaN and positive infinity, as neither is below 0.
                        if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out float s) || !float.IsFinite(s) || s < 0)
                            return CommandLineResult.Error($"--quit-after wants a number of seconds, 0 or more, not '{v}'");
                        o = o with { quitAfter = s };
                        break;
                    }
                case "--picture":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Missing(name, "a picture file");
                        o = o with { pictureFile = v };
                        break;
                    }
                case "--open":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Missing(name, "a puzzle or picture file");
                        // Stored in the same field as --picture, so of the two the one typed last
                        // wins, and nothing in the options tells which was used.
                        o = o with { pictureFile = v };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Missing(name, "a PNG file");
                        o = o with { screenshotFile = v };
                        break;
                    }
                case "--dump-scene":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return Missing(name, "a JSON file");
                        o = o with { dumpSceneFile = v };
                        break;
                    }
                default:
                    // Reached by unknown names, by switches given a value, and by loose words.
                    // "--verbose yes" ends here on "yes", because a switch does not consume the
                    // argument after it.
                    return CommandLineResult.Error(arg.StartsWith('-') ? $"unknown option '{arg}'" : $"unexpected argument '{arg}'");
            }
        }
        // From here on the first broken rule is the one reported. Unset options are null, so "!=
        // null" means the option was given.
        if (o.headless && o.benchDraw != null)
            return CommandLineResult.Error("--bench-draw needs a window; it cannot be combined with --headless");
        if (o.benchPicturePeak && o.benchPicture == null)
            return CommandLineResult.Error("--bench-picture-peak goes with --bench-picture FILE");
        // PictureBench opens the window and draws its frames itself, so there must be a window and
        // no other mode driving the run.
        if (o.benchPicture != null && (o.headless || o.autoplay != null || o.benchDraw != null))
            return CommandLineResult.Error("--bench-picture needs a window of its own; it cannot be combined with --headless, --autoplay or --bench-draw");
        if (o.benchDraw != null && o.autoplay != null)
            return CommandLineResult.Error("--bench-draw and --autoplay cannot be combined");
        if (o.benchIdle != null && (o.headless || o.autoplay != null || o.benchDraw != null))
            return CommandLineResult.Error("--bench-idle needs a window of its own; it cannot be combined with --headless, --autoplay or --bench-draw");
        // This also keeps --bench-idle and --bench-batches apart, so a --bench-screen name belongs
        // to just one of them.
        if (o.benchBatches != null && (o.headless || o.autoplay != null || o.benchDraw != null || o.benchIdle != null || o.benchPicture != null))
            return CommandLineResult.Error("--bench-batches needs a window of its own; it cannot be combined with --headless, --autoplay or another bench");
        if (o.benchScreen != null && o.benchIdle == null && o.benchBatches == null)
            return CommandLineResult.Error("--bench-screen needs --bench-idle or --bench-batches");
        // MemoryBench puts its own level count into the autoplay option, so a count from
        // --autoplay would be overwritten; the pair is refused instead.
        if (o.benchMemory != null && (o.headless || o.autoplay != null || o.benchDraw != null || o.benchIdle != null || o.benchPicture != null))
            return CommandLineResult.Error("--bench-memory needs a window of its own; it cannot be combined with --headless, --autoplay or another bench");
        if (o.headless && o.recordFramesFolder != null)
            return CommandLineResult.Error("--record-frames needs a window; it cannot be combined with --headless");
        // Hints and keys only change how the built-in player plays. Without --autoplay they would
        // do nothing, so they are reported rather than ignored.
        if (o.autoplayHints && o.autoplay == null)
            return CommandLineResult.Error("--autoplay-hints needs --autoplay");
        if (o.autoplayKeys && o.autoplay == null)
            return CommandLineResult.Error("--autoplay-keys needs --autoplay");
        if (o.headless && o.screenshotFile != null)
            return CommandLineResult.Error("--screenshot needs a window; it cannot be combined with --headless");
        return CommandLineResult.Run(o);
    }

    /// <summary>
    /// Builds messages such as "--window needs a size such as 540x960". It is for absent values; a
    /// value that is present but wrong gets its own message quoting it.
    /// </summary>
    private static CommandLineResult Missing(string option, string what) => CommandLineResult.Error($"{option} needs {what}");

    /// <summary>
    /// Reads "540x960" as 540 and 960. The out values mean something only when the result is true:
    /// "540x20" returns false yet leaves 540 and 20 in them.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        // Both must be set before the early return, and height also because a failed width skips
        // the second parse.
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        // Refuses text with no separator (-1), with nothing before it ("x960") or with nothing
        // after it ("540x").
        if (x <= 0 || x == text.Length - 1) return false;
        // Only the first separator splits, so "540x960x2" leaves "960x2" as the height, which
        // fails because only digits are allowed.
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }
}
