/*
 * Prepares a throwaway data folder, drives the game to the chosen screen and records its draw
 * commands, then replays those recordings and prints what each way of drawing costs. Run owns the
 * sequence and the cleanup. Baseline turns each recorded frame into an array of RawOp while the
 * window is open, since it needs GPU textures and fonts, and RawFrame replays such an array with a
 * bare switch. RendererFrame sends the same commands through the game's renderer, whose grouping
 * flag Run sets before each pass. Time measures a pass, Add sums the rounds and Report turns the
 * totals into per-frame figures.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using StripSort.Desktop.Rendering;
using StripSort.Engine.Hosting;
using StripSort.Engine.Rendering;
using StripSort.Engine.Storage;
using StripSort.Progress;
using StripSort.Progress.Record;
using StripSort.Shell;

namespace StripSort.Desktop.Bench;

/// <summary>
/// --bench-batches: the real game's draw list on one of its busiest screens (the menu at 10,000 levels while the
/// wheel scrolls it, a board with a strip dragged to and fro, the end screen while its confetti flies), recorded
/// frame by frame, then drawn again and again into the 1080x1920 target four ways: by the game's renderer with
/// commands of one texture grouped, by the same renderer in list order, and twice by raw Raylib calls in list order
/// with values worked out in advance.
/// </summary>
/// <remarks>
/// The first raw side draws the same picture as a plain Raylib program would: an outlined text as Raylib's glyph
/// calls at each outline offset and then the fill, a rounded rectangle with DrawRectangleRounded at the renderer's
/// corner segments (a turned one under a pushed matrix). The lighter one, kept so earlier figures compare, draws
/// each text once without its outline and each rectangle with the nearest single shape call at Raylib's own
/// segments. The four take turns in rounds so drift in the machine's speed falls on each; CPU time is the drawing
/// thread's, as in the draw benchmark. Draw calls are the runs of one texture between clip changes.
/// </remarks>
internal static unsafe class BatchBench
{
    private const int ScreenW = BenchWindow.ScreenW, ScreenH = BenchWindow.ScreenH;
    /// <summary>
    /// The requested frames are split evenly over the rounds by integer division, so the count
    /// really timed can differ from the one asked for.
    /// </summary>
    private const int Rounds = 4;
    /// <summary>
    /// Replays pick their frame with k % Recorded, so frame 90 of a pass shows recording 0 again.
    /// The per-frame call averages divide by this count too.
    /// </summary>
    private const int Recorded = 90;
    private const int DeepLevels = 10_000;
    /// <summary>Game frames allowed to reach the screen, a level played on the way included.</summary>
    private const int ReachWithin = 60 * 240;

    /// <summary>
    /// Holds its own array of commands, so game frames stepped later cannot change a recording.
    /// </summary>
    private readonly record struct Frame(DrawCommand[] commands, Background background);

    /// <summary>
    /// The kind decides how RawFrame reads the shared fields of an op. For Sprite and Turned,
    /// origin is the pivot inside dest; for TurnedRounded it is the centre on the screen, and dest
    /// is relative to it. Glyph keeps its codepoint in segments. Clip and Unclip carry the barrier
    /// key that DrawCalls looks for.
    /// </summary>
    internal enum RawKind : byte { Sprite, Rounded, TurnedRounded, Gradient, Turned, Plain, Text, Glyph, Clip, Unclip }

    /// <summary>One raw Raylib call; <c>segments</c> is a rounded corner's, or a glyph's codepoint.</summary>
    internal readonly record struct RawOp(RawKind kind, Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation,
        Color tint, Color tint2, float roundness, Font font, IntPtr utf8, float size, int key, int segments = 0);

    /// <summary>
    /// Totals over all frames of a pass or of several passes; only the printing divides them by the
    /// frame count.
    /// </summary>
    private readonly record struct Timing(double wallMs, double cpuMs);

    /// <summary>
    /// Returns Failure when no window opens and throws when the screen does not show in time; both
    /// ways still pass through the cleanup in the finally block.
    /// </summary>
    public static int Run(DesktopOptions options, RuntimeOptions runtimeOptions, int frames, TextWriter stdout, TextWriter stderr)
    {
        string screenName = options.benchScreen ?? "menu-scrolling";
        var name = BenchScreen.Names[screenName];
        // The Guid gives each run its own folder, so runs do not share saves and the game's writes
        // go there through the dataFolder option below.
        var folder = Path.Combine(Path.GetTempPath(), "stripsort-bench-batches-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // Unmanaged strings made by Baseline. The list is created before the try so that the
        // finally block can free whatever was added, even after a failure halfway.
        var natives = new List<IntPtr>();
        try
        {
            var prefs = new PreferenceStore(Path.Combine(folder, "prefs.json"));
            prefs.SetInt(DataStrings._Tutorial, 1);
            // The preference must be on disk before the window opens, because the runtime is
            // started on this folder.
            prefs.Flush();
            bool deep = name is BenchScreenName.Menu or BenchScreenName.MenuScrolling;
            // Only the two menu screens get the large record, grown from the authored file in the
            // install folder; for the others the folder starts with nothing but the preferences.
            if (deep) AtomicFile.WriteAllText(Path.Combine(folder, "PlayerData.save"), EncryptorClass.Encrypt(DeepRecord.Make(DeepLevels, RegularFile.ReadAllText(Path.Combine(runtimeOptions.installFolder, SavedData.AuthoredFileName), FileStore.MaxFileBytes)).ToJson()));

            // Declared inside the try, so the window is closed before the finally block frees the
            // strings and deletes the folder it works in.
            using var window = BenchWindow.Open(options, runtimeOptions with { dataFolder = folder }, "batch benchmark", stdout, stderr);
            if (window == null) return ExitCodes.Failure;
            using var screen = new BenchScreen(name);
            // Counts game frames, not seconds: the limit is 60 * 240 = 14,400 frames, which the
            // message reports as 240 s.
            for (int i = 0; !screen.reached; i++)
            {
                if (i > ReachWithin) throw new InvalidOperationException($"the {BenchScreen.Describe(screenName)} did not show within {ReachWithin / 60} s");
                // A step that returns null has no input to give, and the frame then runs with the
                // default one.
                window.GameFrame(screen.Step(window.runtime, default) ?? default);
            }
            // Scrolled or swung for a while first, so rows and strips are well on their way.
            int warm = name == BenchScreenName.EndConfetti ? 0 : 30;
            // These frames advance the game without being recorded. The end screen gets none, so
            // its recording starts right after it is reached, while the confetti is still in the
            // air.
            for (int i = 0; i < warm; i++) window.GameFrame(screen.Step(window.runtime, default) ?? default);

            var recorded = new Frame[Recorded];
            for (int i = 0; i < Recorded; i++)
            {
                window.GameFrame(screen.Step(window.runtime, default) ?? default);
                // ToArray copies the commands out of the runtime's draw list before the next game
                // frame runs.
                recorded[i] = new Frame(window.runtime.drawList.commands.ToArray(), window.runtime.drawList.background);
            }
            // ToArray forces the conversion here, so that none of its cost falls into the timed
            // passes.
            var raw = recorded.Select(f => Baseline(f.commands, window.renderer, natives, samePicture: true)).ToArray();
            // Only this lighter conversion adds to natives; the same-picture one stores texts as
            // single glyphs.
            var lighter = recorded.Select(f => Baseline(f.commands, window.renderer, natives, samePicture: false)).ToArray();

            var renderer = window.renderer;
            // Sums over all recorded frames, divided by Recorded when reported.
            long groupedCalls = 0, listCalls = 0, groupedQuads = 0, rawCalls = 0, lighterCalls = 0, rawGlyphs = 0, commandCount = 0;
            foreach (var f in recorded)
            {
                commandCount += f.commands.Length;
                // Each recording is drawn once per mode, and the renderer's counters are read
                // straight after, before the next Draw replaces them.
                renderer.grouping = true;
                RendererFrame(window, f);
                groupedCalls += renderer.lastDrawCalls;
                groupedQuads += renderer.lastGlyphQuads;
                renderer.grouping = false;
                RendererFrame(window, f);
                listCalls += renderer.lastDrawCalls;
            }
            for (int i = 0; i < Recorded; i++)
            {
                // Drawn once untimed as well, so the raw sides do not meet their first draw inside
                // the timing. Their draw calls are counted from the ops rather than asked of
                // Raylib.
                RawFrame(raw[i], recorded[i].background, window);
                rawCalls += DrawCalls(raw[i]);
                rawGlyphs += raw[i].Count(o => o.kind == RawKind.Glyph);
                RawFrame(lighter[i], recorded[i].background, window);
                lighterCalls += DrawCalls(lighter[i]);
            }

            // What the grouped renderer allocates a frame once warm: its scratch storage is kept between frames.
            renderer.grouping = true;
            // Every recording has been drawn grouped once by now, so storage that grows to fit the
            // largest frame has already grown. The counter covers this thread only.
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            foreach (var f in recorded) RendererFrame(window, f);
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;

            Timing grouped = default, listOrder = default, rawTime = default, lighterTime = default;
            // With 1,000 frames each round times 250; with 10 it times 2, so 8 in total; with 3
            // the minimum of 1 applies and 4 are timed.
            int perRound = Math.Max(1, frames / Rounds);
            for (int r = 0; r < Rounds; r++)
            {
                renderer.grouping = true;
                // The lambda draws in whatever mode the renderer is in, so grouping has to be set
                // before each call to Time.
                grouped = Add(grouped, Time(perRound, k => RendererFrame(window, recorded[k % Recorded])));
                renderer.grouping = false;
                listOrder = Add(listOrder, Time(perRound, k => RendererFrame(window, recorded[k % Recorded])));
                rawTime = Add(rawTime, Time(perRound, k => RawFrame(raw[k % Recorded], recorded[k % Recorded].background, window)));
                lighterTime = Add(lighterTime, Time(perRound, k => RawFrame(lighter[k % Recorded], recorded[k % Recorded].background, window)));
            }
            renderer.grouping = true;
            // The count really drawn per side, which the totals must be divided by instead of the
            // requested frames.
            int timed = perRound * Rounds;
            Report(stdout, screenName, timed, commandCount / (double)Recorded,
                (groupedCalls / (double)Recorded, listCalls / (double)Recorded, rawCalls / (double)Recorded, lighterCalls / (double)Recorded,
                    groupedQuads / (double)Recorded, rawGlyphs / (double)Recorded),
                grouped, listOrder, rawTime, lighterTime, allocated / (double)Recorded);
            window.runtime.log.Line($"batch benchmark on the {screenName}: {timed} frames, grouped {grouped.cpuMs / timed:0.000} ms CPU, " +
                $"list order {listOrder.cpuMs / timed:0.000}, raw same picture {rawTime.cpuMs / timed:0.000}, raw lighter {lighterTime.cpuMs / timed:0.000}");
            return ExitCodes.Ok;
        }
        finally
        {
            // Matches the StringToCoTaskMemUTF8 in Baseline. The lighter ops hold these pointers,
            // so they may be freed only once no more frames are drawn.
            foreach (var p in natives) Marshal.FreeCoTaskMem(p);
            // An I/O error while deleting leaves the folder behind but does not cost the run its
            // result.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    /// <summary>
    /// Wraps the caller's array without copying it, so the array must stay unchanged during the
    /// draw.
    /// </summary>
    internal static void RendererFrame(BenchWindow window, DrawCommand[] commands, in Background background) =>
        RendererFrame(window, new Frame(commands, background));

    /// <summary>
    /// Draws into the window's target texture first and shows that afterwards; RawFrame keeps the
    /// same frame sequence, so the sides differ only in how they fill the target.
    /// </summary>
    private static void RendererFrame(BenchWindow window, in Frame f)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(window.target);
        window.renderer.Draw(f.commands, f.background, ScreenW, ScreenH, Raylib.GetTime());
        Raylib.EndTextureMode();
        window.Show();
        Raylib.EndDrawing();
    }

    internal static void RawFrame(RawOp[] ops, in Background background, BenchWindow window)
    {
        Raylib.BeginDrawing();
        Raylib.BeginTextureMode(window.target);
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawRectangleGradientV(0, 0, ScreenW, ScreenH,
            RaylibColors.Premultiplied(background.top), RaylibColors.Premultiplied(background.bottom));
        // Baseline stores tints already multiplied by their alpha. Ordinary alpha blending would
        // multiply them a second time and darken translucent edges.
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        // Iterating by reference avoids copying the large RawOp struct for each call, which would
        // count against the raw side.
        foreach (ref readonly var o in ops.AsSpan())
        {
            switch (o.kind)
            {
                case RawKind.Sprite: Raylib.DrawTexturePro(o.texture, o.source, o.dest, o.origin, o.rotation, o.tint); break;
                case RawKind.Rounded: Raylib.DrawRectangleRounded(o.dest, o.roundness, o.segments, o.tint); break;
                case RawKind.TurnedRounded:
                    Rlgl.PushMatrix();
                    // Moves the origin to the shape's centre and then turns, so the rectangle
                    // spins about its middle. A 200x100 one centred on (500, 300) has dest (-100,
                    // -50, 200, 100).
                    Rlgl.Translatef(o.origin.X, o.origin.Y, 0);
                    Rlgl.Rotatef(o.rotation, 0, 0, 1);
                    Raylib.DrawRectangleRounded(o.dest, o.roundness, o.segments, o.tint);
                    Rlgl.PopMatrix();
                    break;
                // This Raylib call takes whole pixels, so fractions are cut off: 10.7 becomes 10.
                case RawKind.Gradient: Raylib.DrawRectangleGradientV((int)o.dest.X, (int)o.dest.Y, (int)o.dest.Width, (int)o.dest.Height, o.tint, o.tint2); break;
                case RawKind.Turned: Raylib.DrawRectanglePro(o.dest, o.origin, o.rotation, o.tint); break;
                case RawKind.Plain: Raylib.DrawRectangleRec(o.dest, o.tint); break;
                case RawKind.Text: Raylib.DrawTextEx(o.font, (sbyte*)o.utf8, o.dest.Position, o.size, 0f, o.tint); break;
                case RawKind.Glyph: Raylib.DrawTextCodepoint(o.font, o.segments, o.dest.Position, o.size, o.tint); break;
                // A new scissor replaces the one before it instead of nesting, which is why
                // Baseline stores boxes already cut to their surroundings.
                case RawKind.Clip: Raylib.BeginScissorMode((int)o.dest.X, (int)o.dest.Y, (int)o.dest.Width, (int)o.dest.Height); break;
                case RawKind.Unclip: Raylib.EndScissorMode(); break;
            }
        }
        // Runs even when no clip is open, so a list that ends inside a clip cannot cut off what is
        // drawn after it.
        Raylib.EndScissorMode();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        window.Show();
        Raylib.EndDrawing();
    }

    /// <summary>The raw calls for one recorded frame; clips nest as the renderer's do (each within the one around it).</summary>
    /// <param name="samePicture">The picture the renderer draws (else the lighter one: texts without outlines, shapes at Raylib's own segments).</param>
    internal static RawOp[] Baseline(DrawCommand[] commands, RaylibRenderer renderer, List<IntPtr> natives, bool samePicture)
    {
        // Ops keep the order of the commands. A text can become many glyph ops, while a command
        // that fits no case, such as a sprite without a texture or a pop with no clip open, adds
        // none.
        var ops = new List<RawOp>();
        var glyphs = new List<RaylibText.GlyphCall>();
        var clips = new Stack<Rectangle>();
        double now = Raylib.GetTime();
        foreach (var c in commands)
        {
            switch (c.kind)
            {
                case DrawKind.Sprite when c.texture != null:
                    {
                        // The GPU texture is looked up once here and stored in the op, so the
                        // replay pays for no lookup.
                        var tex = renderer.gpuTextures.Get(c.texture, now);
                        // A negative source width or height makes DrawTexturePro mirror the image
                        // on that axis.
                        var source = new Rectangle(c.source.x, c.source.y, c.flipX ? -c.source.width : c.source.width, c.flipY ? -c.source.height : c.source.height);
                        // Dest holds the centre and the origin is half the size, so Raylib centres
                        // the sprite there: size 40x20 at (100, 100) covers x 80 to 120 and y 90
                        // to 110.
                        ops.Add(new RawOp(RawKind.Sprite, tex, source, new Rectangle(c.center.X, c.center.Y, c.size.X, c.size.Y), c.size / 2, c.rotation,
                            RaylibColors.Premultiplied(c.color), default, 0, default, 0, 0, (int)tex.Id));
                        break;
                    }
                case DrawKind.Rect:
                    {
                        var corner = c.center - c.size / 2;
                        var rect = new Rectangle(corner.X, corner.Y, c.size.X, c.size.Y);
                        var tint = RaylibColors.Premultiplied(c.color);
                        float side = MathF.Min(c.size.X, c.size.Y);
                        if (samePicture)
                        {
                            ops.Add(SameShape(c, rect, tint));
                            break;
                        }
                        // The first property that applies wins: a turned rectangle loses its
                        // rounding and gradient, a rounded one its gradient. Roundness is the
                        // radius as a share of half the shorter side, so radius 10 on a side of 40
                        // gives 0.5. Zero segments let Raylib choose.
                        var op = c.rotation != 0
                            ? new RawOp(RawKind.Turned, default, default, new Rectangle(c.center.X, c.center.Y, c.size.X, c.size.Y), c.size / 2, c.rotation, tint, default, 0, default, 0, 0, 0)
                            : c.radius > 0 && side > 0
                                ? new RawOp(RawKind.Rounded, default, default, rect, default, 0, tint, default, Math.Clamp(2 * c.radius / side, 0, 1), default, 0, 0, 0)
                                : c.color2 != c.color
                                    ? new RawOp(RawKind.Gradient, default, default, rect, default, 0, tint, RaylibColors.Premultiplied(c.color2), 0, default, 0, 0, 0)
                                    : new RawOp(RawKind.Plain, default, default, rect, default, 0, tint, default, 0, default, 0, 0, 0);
                        ops.Add(op);
                        break;
                    }
                case DrawKind.Text when samePicture:
                    {
                        // As the renderer drew texts before its batch and outline shader: Raylib's own glyph calls,
                        // the outline's copies first, then the fill.
                        var text = renderer.textDrawer;
                        // The text drawer belongs to the live renderer, so its batch is set aside
                        // and put back in the finally block; otherwise the renderer's own passes
                        // would be measured without it.
                        var batch = text.batch;
                        glyphs.Clear();
                        text.batch = null;
                        text.outlineShader = false;
                        // With this list set, Draw leaves its glyph calls in it, to be turned into
                        // ops below.
                        text.glyphCalls = glyphs;
                        try { text.Draw(c, 1f, Vector2.Zero); }
                        finally
                        {
                            text.glyphCalls = null;
                            text.outlineShader = true;
                            text.batch = batch;
                        }
                        foreach (var g in glyphs)
                            ops.Add(new RawOp(RawKind.Glyph, default, default, new Rectangle(g.position, 0, 0), default, 0, g.tint, default, 0,
                                g.font, 0, g.size, (int)g.font.Texture.Id, g.codepoint));
                        break;
                    }
                // Reached only for the lighter picture, as the case above takes every text of the
                // other. Empty texts and sizes of zero or less are dropped.
                case DrawKind.Text when !string.IsNullOrEmpty(c.text) && c.fontSize > 0:
                    {
                        var text = renderer.textDrawer;
                        float pixels = text.GlyphPixels(c.fontSize, 1f);
                        var font = text.FontFor(pixels);
                        // Converted once to a zero-terminated UTF-8 string outside the
                        // garbage-collected heap, so the replay can pass the bare pointer with no
                        // conversion per frame.
                        var utf8 = Marshal.StringToCoTaskMemUTF8(c.text);
                        natives.Add(utf8);
                        var origin = text.BlockOrigin(c);
                        ops.Add(new RawOp(RawKind.Text, default, default, new Rectangle(origin.X, origin.Y, 0, 0), default, 0,
                            RaylibColors.Premultiplied(c.color), default, 0, font, utf8, pixels, (int)font.Texture.Id));
                        break;
                    }
                case DrawKind.PushClip:
                    {
                        var box = new Rectangle(c.clip.x, c.clip.y, c.clip.width, c.clip.height);
                        if (clips.Count > 0)
                        {
                            var p = clips.Peek();
                            // Cuts the new box to the one around it. Inside (0, 100, 1080, 800),
                            // the box (0, 50, 500, 200) becomes (0, 100, 500, 150). Boxes that do
                            // not meet get a size of 0 rather than a negative one.
                            float x0 = MathF.Max(box.X, p.X), y0 = MathF.Max(box.Y, p.Y);
                            float x1 = MathF.Min(box.X + box.Width, p.X + p.Width), y1 = MathF.Min(box.Y + box.Height, p.Y + p.Height);
                            box = new Rectangle(x0, y0, MathF.Max(0, x1 - x0), MathF.Max(0, y1 - y0));
                        }
                        clips.Push(box);
                        ops.Add(new RawOp(RawKind.Clip, default, default, box, default, 0, default, default, 0, default, 0, 0, BatchOrder.Barrier));
                        break;
                    }
                case DrawKind.PopClip when clips.Count > 0:
                    clips.Pop();
                    // Leaving an inner clip has to set the outer box again, since Raylib does not
                    // remember it; only the last pop turns clipping off.
                    ops.Add(clips.Count > 0
                        ? new RawOp(RawKind.Clip, default, default, clips.Peek(), default, 0, default, default, 0, default, 0, 0, BatchOrder.Barrier)
                        : new RawOp(RawKind.Unclip, default, default, default, default, 0, default, default, 0, default, 0, 0, BatchOrder.Barrier));
                    break;
            }
        }
        return ops.ToArray();
    }

    /// <summary>A rectangle as a plain Raylib program draws the renderer's: square ones with Raylib's rectangle calls,
    /// rounded ones with DrawRectangleRounded at the renderer's corner segments, turned under a pushed matrix.</summary>
    /// <remarks>Raylib has no rounded gradient; the few rounded gradients are drawn in their top colour.</remarks>
    private static RawOp SameShape(in DrawCommand c, Rectangle rect, Color tint)
    {
        var half = c.size / 2;
        if (c.radius <= 0)
        {
            // Rotation is tested before the gradient, so a turned square rectangle is drawn in its
            // first colour alone.
            if (c.rotation != 0) return new RawOp(RawKind.Turned, default, default, new Rectangle(c.center.X, c.center.Y, c.size.X, c.size.Y), half, c.rotation, tint, default, 0, default, 0, 0, 0);
            return c.color2 != c.color
                ? new RawOp(RawKind.Gradient, default, default, rect, default, 0, tint, RaylibColors.Premultiplied(c.color2), 0, default, 0, 0, 0)
                : new RawOp(RawKind.Plain, default, default, rect, default, 0, tint, default, 0, default, 0, 0, 0);
        }
        float rc = ShapeDrawer.DrawnRadius(half, c.radius);
        float side = MathF.Min(c.size.X, c.size.Y);
        // Raylib takes the corner as a share of half the shorter side, so this undoes that: radius
        // 12 on a side of 60 gives 0.4, which Raylib turns back into 12. An empty side would
        // divide by zero and gets 0.
        float roundness = side > 0 ? Math.Clamp(2 * rc / side, 0, 1) : 0;
        int segments = ShapeDrawer.CornerSegments(rc);
        if (c.rotation != 0)
            return new RawOp(RawKind.TurnedRounded, default, default, new Rectangle(-half.X, -half.Y, c.size.X, c.size.Y), c.center, c.rotation,
                tint, default, roundness, default, 0, 0, 0, segments);
        return new RawOp(RawKind.Rounded, default, default, rect, default, 0, tint, default, roundness, default, 0, 0, 0, segments);
    }

    /// <summary>Runs of one texture between clip changes in the raw calls (Raylib's shapes all share its blank texture).</summary>
    private static int DrawCalls(RawOp[] ops)
    {
        // Counts a call whenever the key changes. Shapes share key 0, and a clip change forgets
        // the last key: 5, 5, 0, 5, barrier, 5 makes 4 calls.
        int calls = 0, last = -1;
        foreach (var o in ops)
        {
            if (o.key == BatchOrder.Barrier) last = -1;
            else if (o.key != last)
            {
                calls++;
                last = o.key;
            }
        }
        return calls;
    }

    /// <summary>
    /// The index starts at 0 in each pass, so all sides draw the same recordings in the same order.
    /// </summary>
    private static Timing Time(int frames, Action<int> frame)
    {
        // The CPU clock is read just outside the stopwatch at both ends, so its two readings
        // enclose the wall time.
        double cpu0 = DrawBench.CpuMs();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) frame(i);
        wall.Stop();
        return new Timing(wall.Elapsed.TotalMilliseconds, DrawBench.CpuMs() - cpu0);
    }

    private static Timing Add(Timing a, Timing b) => new(a.wallMs + b.wallMs, a.cpuMs + b.cpuMs);

    /// <summary>
    /// The timings arrive as totals and are divided by frames here, while the call counts and the
    /// allocation are already per-frame averages.
    /// </summary>
    private static void Report(TextWriter stdout, string screenName, int frames, double commands,
        (double grouped, double listOrder, double raw, double lighter, double glyphQuads, double rawGlyphs) calls,
        Timing grouped, Timing listOrder, Timing raw, Timing lighter, double allocatedPerFrame)
    {
        static string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
        static string N(double v) => v.ToString("0.#", CultureInfo.InvariantCulture);
        // Both sides drew the same number of frames, so totals can be divided directly. A measured
        // time of zero prints n/a.
        string R(double a, double b) => b > 0 ? (a / b).ToString("0.00", CultureInfo.InvariantCulture) : "n/a";
        stdout.WriteLine($"batch benchmark: the {BenchScreen.Describe(screenName)}, {Recorded} recorded frames of {N(commands)} commands on average, " +
            $"drawn into a {ScreenW}x{ScreenH} target, {frames} frames per side");
        stdout.WriteLine($"  renderer, grouped by texture: {F(grouped.cpuMs / frames)} ms CPU, {F(grouped.wallMs / frames)} ms wall, {N(calls.grouped)} draw calls, {N(calls.glyphQuads)} glyph quads, {N(allocatedPerFrame)} B allocated a frame");
        stdout.WriteLine($"  renderer, in list order:      {F(listOrder.cpuMs / frames)} ms CPU, {F(listOrder.wallMs / frames)} ms wall, {N(calls.listOrder)} draw calls");
        stdout.WriteLine($"  raw Raylib, same picture:     {F(raw.cpuMs / frames)} ms CPU, {F(raw.wallMs / frames)} ms wall, {N(calls.raw)} draw calls, {N(calls.rawGlyphs)} glyph calls");
        stdout.WriteLine($"  raw Raylib, lighter:          {F(lighter.cpuMs / frames)} ms CPU, {F(lighter.wallMs / frames)} ms wall, {N(calls.lighter)} draw calls (texts without outlines)");
        // A ratio below 1 means the renderer was quicker than raw Raylib: 0.80 is a fifth less
        // time.
        stdout.WriteLine($"  ratio to raw, same picture: grouped {R(grouped.cpuMs, raw.cpuMs)} CPU ({R(grouped.wallMs, raw.wallMs)} wall), " +
            $"list order {R(listOrder.cpuMs, raw.cpuMs)} CPU ({R(listOrder.wallMs, raw.wallMs)} wall)");
        stdout.WriteLine($"  ratio to raw, lighter:      grouped {R(grouped.cpuMs, lighter.cpuMs)} CPU ({R(grouped.wallMs, lighter.wallMs)} wall), " +
            $"list order {R(listOrder.cpuMs, lighter.cpuMs)} CPU ({R(listOrder.wallMs, lighter.wallMs)} wall)");
    }
}
