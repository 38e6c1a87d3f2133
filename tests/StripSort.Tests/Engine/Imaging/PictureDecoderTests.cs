/*
 * Exercises PictureDecoder on files written to a temporary folder or read from fixtures: ReadInfo
 * for the upright size, DecodeCover for a cropped frame of the asked size, and DecodeReduced for
 * shrinking while decoding. Pixels are sampled where a wrong crop, turn or scale would show
 * another colour. Oversized, damaged or unreadable input must end in a PictureRefusedException,
 * with the reason in its message or its inner exception. Rgb, Near and Premul turn pixels into
 * comparable values, and Refusal returns the message of a refused decode.
 */
using SkiaSharp;
using StripSort.Engine.Imaging;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Imaging;

public class PictureDecoderTests
{
    [Fact]
    public void A_picture_covers_the_frame_centred_and_cropped_never_stretched()
    {
        using var tmp = new TempFolder();
        // Four upright bands: red, green, blue, yellow. A square frame shows the middle two only.
        using var bitmap = new SKBitmap(400, 200);
        using (var canvas = new SKCanvas(bitmap))
        {
            var colours = new[] { SKColors.Red, SKColors.Lime, SKColors.Blue, SKColors.Yellow };
            for (int i = 0; i < 4; i++) canvas.DrawRect(i * 100, 0, 100, 200, new SKPaint { Color = colours[i] });
        }
        var path = tmp.File("bands.png");
        using (var image = SKImage.FromBitmap(bitmap)) File.WriteAllBytes(path, image.Encode(SKEncodedImageFormat.Png, 100).ToArray());

        // Covering 100x100 scales the 400x200 picture by one half to 200x100, then cuts 50 pixels
        // from each side. Green is left in columns 0 to 49 and blue in 50 to 99; a stretched
        // picture would show red at column 10 and yellow at column 90.
        var p = PictureDecoder.DecodeCover(path, 100, 100);

        Assert.Equal((100, 100), (p.width, p.height));
        Assert.Equal((0, 255, 0), Rgb(p, 10, 50));
        Assert.Equal((0, 0, 255), Rgb(p, 90, 50));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(8)]
    public void A_photo_stored_on_its_side_is_turned_upright_as_its_EXIF_says(int orientation)
    {
        using var tmp = new TempFolder();
        var path = PictureFiles.WriteTurnedJpeg(tmp.File("upright.jpg"), 300, 400, SKColors.Red, SKColors.Blue, orientation);

        var info = PictureDecoder.ReadInfo(path);
        // 60x80 has the same 3:4 shape as the upright 300x400 picture, so nothing is cropped, and
        // rows 5 and 75 lie near its top and bottom. Sampling both ends of each row tells a proper
        // turn from one that leaves the colours side by side.
        var p = PictureDecoder.DecodeCover(path, 60, 80);

        Assert.Equal((300, 400), (info.width, info.height));
        Assert.Equal(Red, Near(Rgb(p, 10, 5)));
        Assert.Equal(Red, Near(Rgb(p, 50, 5)));
        Assert.Equal(Blue, Near(Rgb(p, 10, 75)));
        Assert.Equal(Blue, Near(Rgb(p, 50, 75)));
    }

    /// <summary>
    /// Near yields only 0 or 255 for a channel, so these two can be compared exactly even after
    /// JPEG compression.
    /// </summary>
    private static readonly (int, int, int) Red = (255, 0, 0), Blue = (0, 0, 255);

    // JPEG moves colours a little: each channel to the nearer end.
    private static (int, int, int) Near((int r, int g, int b) c) => (c.r > 127 ? 255 : 0, c.g > 127 ? 255 : 0, c.b > 127 ? 255 : 0);

    [Theory]
    [InlineData("big.png", 4000, 3000)]
    [InlineData("big.bmp", 3000, 2000)]
    [InlineData("big.jpg", 4000, 3000)]
    public void A_big_picture_is_decoded_at_the_size_it_is_shown_never_at_full_size(string name, int width, int height)
    {
        using var tmp = new TempFolder();
        var path = PictureFiles.Write(tmp.File(name), width, height);
        var bytes = File.ReadAllBytes(path);
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);

        using var decoded = PictureDecoder.DecodeReduced(codec, 300, 200, bytes);

        // The result must be no smaller than the asked 300x200, so that covering need not enlarge
        // it, and less than twice that on each side, which bounds the memory. For example,
        // 4000x3000 at one eighth is 500x375 and fits both ranges.
        Assert.InRange(decoded.Width, 300, 599);
        Assert.InRange(decoded.Height, 200, 399);
        // Averaged in blocks, the picture is still itself: its white dot sits where it was drawn.
        var dot = decoded.GetPixel((int)(decoded.Width * 0.3f), (int)(decoded.Height * 0.4f));
        Assert.True(dot.Red > 240 && dot.Green > 240 && dot.Blue > 240, $"the dot came out {dot}");
    }

    /// <summary>PNGs of every colour type and bit depth (made with ImageMagick from one 48x40 picture with a
    /// half-clear circle): read row by row and averaged, each comes out as Skia's whole decode averaged the same way.</summary>
    [Theory]
    [InlineData("rgba8.png")]
    [InlineData("rgb8.png")]
    [InlineData("rgba16.png")]
    [InlineData("gray16.png")]
    [InlineData("gray1.png")]
    [InlineData("grayalpha8.png")]
    [InlineData("palette4.png")]
    [InlineData("interlaced.png")]
    public void A_png_read_row_by_row_matches_its_whole_decode(string name)
    {
        var bytes = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Engine", "Imaging", "Fixtures", name));
        using var data = SKData.CreateCopy(bytes);
        using var codec = SKCodec.Create(data);
        // Asking for the full 48x40 leaves nothing to reduce, so this gives the reference pixels.
        // The file's bytes are passed only in the second call, which asks for half the size from
        // the same codec.
        using var whole = PictureDecoder.DecodeReduced(codec, 48, 40);

        using var rows = PictureDecoder.DecodeReduced(codec, 24, 20, bytes);

        if (name == "interlaced.png")
        {
            // Not read row by row: Skia decodes it whole, as before.
            Assert.Equal((48, 40), (rows.Width, rows.Height));
            return;
        }
        Assert.Equal((24, 20), (rows.Width, rows.Height));
        // Keeps the largest difference of any channel in any pixel, so a failure reports how far
        // off the decode is.
        var worst = 0;
        for (int y = 0; y < 20; y++)
            for (int x = 0; x < 24; x++)
            {
                var got = Premul(rows, x, y);
                var want = new int[4];
                // k walks the 2x2 block behind one reduced pixel: k % 2 is the column and k / 2
                // the row. Reduced pixel (3, 5) thus averages (6, 10), (7, 10), (6, 11) and (7,
                // 11) of the whole decode.
                for (int k = 0; k < 4; k++)
                {
                    var p = Premul(whole, 2 * x + k % 2, 2 * y + k / 2);
                    for (int c = 0; c < 4; c++) want[c] += p[c];
                }
                // Adding 2 before dividing by 4 rounds to the nearest value: a sum of 10 gives 3,
                // where plain integer division would give 2.
                for (int c = 0; c < 4; c++) worst = Math.Max(worst, Math.Abs(got[c] - (want[c] + 2) / 4));
            }
        Assert.True(worst <= 3, $"a channel differs by {worst}");
    }

    /// <summary>
    /// Reads the stored bytes because GetPixel would undo the premultiplied alpha, and averages
    /// over half-clear pixels agree only in premultiplied form. The row offset uses RowBytes since
    /// a row may be padded; the pixel offset relies on four bytes per pixel.
    /// </summary>
    private static int[] Premul(SKBitmap b, int x, int y)
    {
        var p = b.GetPixelSpan().Slice(y * b.RowBytes + x * 4, 4);
        return [p[0], p[1], p[2], p[3]];
    }

    /// <summary>A progressive JPEG is decoded by holding every coefficient of its full size: one beyond the bound is
    /// refused by its header, with a note; a small one is taken as any JPEG.</summary>
    [Fact]
    public void A_progressive_jpeg_too_large_to_decode_in_bounded_memory_is_refused_by_its_header()
    {
        using var tmp = new TempFolder();
        var small = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Engine", "Imaging", "Fixtures", "progressive.jpg"));
        var smallPath = tmp.File("small.jpg");
        File.WriteAllBytes(smallPath, small);
        // The same file claiming 7000x7000 in its frame header (SOF2): 147 MB of coefficients at 4:2:0.
        var big = (byte[])small.Clone();
        int sof = Enumerable.Range(0, big.Length - 1).First(i => big[i] == 0xFF && big[i + 1] == 0xC2);
        // Counted from the marker, two bytes of marker, two of length and one of precision come
        // first, so the height sits at +5 and +6 and the width at +7 and +8, high byte first. 7000
        // is 0x1B58, written as 1B then 58.
        big[sof + 5] = 7000 >> 8; big[sof + 6] = 7000 & 0xFF; big[sof + 7] = 7000 >> 8; big[sof + 8] = 7000 & 0xFF;
        var bigPath = tmp.File("big.jpg");
        File.WriteAllBytes(bigPath, big);

        Assert.Equal((48, 40), (PictureDecoder.ReadInfo(smallPath).width, PictureDecoder.ReadInfo(smallPath).height));
        Assert.Equal(48 * 40 * 4, PictureDecoder.DecodeCover(smallPath, 48, 40).pixels.Length);
        var e = Assert.Throws<PictureRefusedException>(() => PictureDecoder.ReadInfo(bigPath));
        Assert.Equal("This progressive JPEG is too large (7000x7000): 16 megapixels at most, or save it as a plain JPEG", e.Message);
        // Decoding must refuse too, since a caller may decode without asking for the size first.
        Assert.Throws<PictureRefusedException>(() => PictureDecoder.DecodeCover(bigPath, 300, 300));
    }

    /// <summary>
    /// The pixels lie row after row without padding, top row first, four bytes each with alpha
    /// last. In a picture 90 wide, (45, 60) starts at byte (60 * 90 + 45) * 4 = 21780.
    /// </summary>
    private static (int, int, int) Rgb(PicturePixels p, int x, int y)
    {
        int i = (y * p.width + x) * 4;
        return (p.pixels[i], p.pixels[i + 1], p.pixels[i + 2]);
    }

    [Theory]
    [InlineData("photo.png")]
    [InlineData("photo.jpg")]
    [InlineData("photo.webp")]
    [InlineData("photo.bmp")]
    [InlineData("drawing.svg")]
    public void Every_picture_kind_is_read(string name)
    {
        using var tmp = new TempFolder();
        var path = PictureFiles.Write(tmp.File(name), 320, 240);

        var info = PictureDecoder.ReadInfo(path);
        var p = PictureDecoder.DecodeCover(path, 90, 120);

        Assert.True(info.width > 0 && info.height > 0);
        Assert.Equal(90 * 120 * 4, p.pixels.Length);
        // The fourth byte of the middle pixel is its alpha: the centre must come out opaque for
        // each kind.
        Assert.Equal(255, p.pixels[(60 * 90 + 45) * 4 + 3]);
    }

    [Fact]
    public void A_huge_picture_is_refused_by_its_header_before_any_pixel_is_decoded()
    {
        using var tmp = new TempFolder();
        // 30,000 x 30,000 would need 3.6 GB decoded; the file itself is a few dozen bytes.
        var path = PictureFiles.WriteHugeHeader(tmp.File("huge.png"), 30_000, 30_000);
        // This counter covers managed memory this thread has allocated, collected or not, so a
        // buffer already freed by the end of the call still shows in the difference.
        long before = GC.GetAllocatedBytesForCurrentThread();

        var e = Assert.Throws<PictureRefusedException>(() => PictureDecoder.DecodeCover(path, 900, 1200));

        Assert.Contains("too large (30000x30000)", e.Message);
        // The bound is tight enough that even a managed buffer for the 900x1200 target, 4,320,000
        // bytes, would exceed it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1_000_000, "nothing the size of the picture was allocated");
    }

    [Fact]
    public void Bad_files_are_refused_with_a_note_for_the_player()
    {
        using var tmp = new TempFolder();
        var notPicture = tmp.File("letter.png");
        File.WriteAllText(notPicture, "Dear Sir, this is not a picture at all.");
        var tiny = PictureFiles.Write(tmp.File("tiny.png"), 1, 1);
        var jpeg = File.ReadAllBytes(PictureFiles.Write(tmp.File("full.jpg"), 800, 600));
        var truncated = tmp.File("truncated.jpg");
        // Keeping the first third leaves the start of the file intact, so it is recognised as a
        // JPEG and fails only when its data runs out.
        File.WriteAllBytes(truncated, jpeg[..(jpeg.Length / 3)]);
        var empty = tmp.File("empty.png");
        File.WriteAllBytes(empty, []);
        var badSvg = tmp.File("broken.svg");
        File.WriteAllText(badSvg, "<svg xmlns='http://www.w3.org/2000/svg'><rect width='10'");
        var thin = PictureFiles.Write(tmp.File("thin.png"), 2000, 100);
        var png = File.ReadAllBytes(PictureFiles.Write(tmp.File("whole.png"), 300, 300));
        // Garbage over the middle of the compressed pixels: the header is fine, the pixels are not.
        for (int i = png.Length / 3; i < png.Length / 3 + 200; i++) png[i] = (byte)(i * 37);
        var corrupt = tmp.File("corrupt.png");
        File.WriteAllBytes(corrupt, png);

        Assert.Contains("not a picture", Refusal(notPicture));
        Assert.Contains("too small (1x1)", Refusal(tiny));
        Assert.Contains("incomplete", Refusal(truncated));
        Assert.Contains("empty", Refusal(empty));
        Assert.Contains("cannot be read", Refusal(badSvg));
        Assert.Contains("too long and thin", Refusal(thin));
        // Overwritten data can show up as an error or as an early end, so either word is accepted.
        Assert.Matches("damaged|incomplete", Refusal(corrupt));
        Assert.Contains("no longer there", Refusal(tmp.File("missing.png")));
        if (!OperatingSystem.IsWindows())
        {
            // A pipe named like a picture: opening it to read would wait for a writer for ever.
            var pipe = tmp.File("pipe.png");
            // Waits for mkfifo to finish, since the pipe must exist before the read or the refusal
            // would be about a missing file.
            using (var mk = System.Diagnostics.Process.Start("mkfifo", pipe)) mk.WaitForExit();
            Assert.Contains("not a plain file", Refusal(pipe));
        }
    }

    // Drawings over the bounds in ways a cleaning pass over the whole document pays for: 200,000 levels took
    // 48 s to clean, a 4 MB file of nesting more than 15 minutes.
    public static TheoryData<string, int, string> OverTheBounds => new()
    {
        { "nested 200,000 deep", 200_000, "nested more than" },
        { "4 MB of nesting", 570_000, "nested more than" },
        { "100,000 elements side by side", -100_000, "more than 20000 elements" },
    };

    [Theory]
    [MemberData(nameof(OverTheBounds))]
    public void A_drawing_over_the_bounds_is_refused_before_any_pass_over_the_whole_document(string what, int depth, string reason)
    {
        using var tmp = new TempFolder();
        var path = tmp.File("deep.svg");
        // The sign of depth picks the shape: a positive value nests that many groups around one
        // rect, a negative one sets that many rects side by side, so -100,000 gives 100,000
        // elements.
        var body = depth > 0
            ? string.Concat(Enumerable.Repeat("<g>", depth)) + "<rect width=\"1\" height=\"1\"/>" + string.Concat(Enumerable.Repeat("</g>", depth))
            : string.Concat(Enumerable.Repeat("<rect width=\"1\" height=\"1\"/>", -depth));
        File.WriteAllText(path, "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">" + body + "</svg>");
        // The file has to stay within the byte limit, or its size could be the reason for the
        // refusal. Each level costs 7 characters, so 570,000 levels take 3,990,000 bytes plus the
        // short frame around them.
        Assert.True(new FileInfo(path).Length <= PictureDecoder.MaxSvgBytes, what);

        // The time limit turns a slow pass over the document into a failure, where the run would
        // otherwise hang for minutes.
        Bounded.Run(TimeSpan.FromSeconds(60), () =>
        {
            foreach (var read in new Action[] { () => PictureDecoder.ReadInfo(path), () => PictureDecoder.DecodeCover(path, 64, 64) })
            {
                var refused = Assert.Throws<PictureRefusedException>(read);
                // The bound that was broken is named in the inner exception, not in the refusal's
                // own message.
                Assert.Contains(reason, refused.InnerException!.Message);
            }
        });
    }

    [Fact]
    public void A_drawing_that_cannot_be_drawn_in_time_is_refused_with_a_note_for_its_tile()
    {
        using var tmp = new TempFolder();
        var path = tmp.File("complex.svg");
        File.WriteAllText(path, PictureFiles.ComplexDrawing(2000));

        // A limit of one tick, 100 nanoseconds, runs out on practically any drawing, so the test
        // needs no long wait to reach the refusal.
        var refused = Assert.Throws<PictureRefusedException>(() => PictureDecoder.DecodeCover(path, 512, 512, TimeSpan.FromTicks(1)));

        Assert.Equal(PictureDecoder.TooSlowNote, refused.Message);
        Assert.Contains("takes longer than", refused.InnerException!.Message);
    }

    /// <summary>
    /// Throws accepts only the exact exception type, so a picture that decodes, or one that fails
    /// with some other exception, fails the test here.
    /// </summary>
    private static string Refusal(string path) =>
        Assert.Throws<PictureRefusedException>(() => PictureDecoder.DecodeCover(path, 100, 100)).Message;

    [Fact]
    public void An_svg_draws_only_from_its_own_text()
    {
        using var tmp = new TempFolder();
        // A red picture beside it, which the drawing asks for over its whole area, and one on the network.
        var red = PictureFiles.Write(tmp.File("red.png"), 64, 64);
        // Replaces the contents of red.png with solid red, so that drawing it would change the
        // sampled pixel beyond doubt.
        using (var bitmap = new SKBitmap(64, 64))
        {
            bitmap.Erase(SKColors.Red);
            using var image = SKImage.FromBitmap(bitmap);
            File.WriteAllBytes(red, image.Encode(SKEncodedImageFormat.Png, 100).ToArray());
        }
        var svg = tmp.File("sneaky.svg");
        File.WriteAllText(svg,
            $"""<svg xmlns="http://www.w3.org/2000/svg" xmlns:xlink="http://www.w3.org/1999/xlink" viewBox="0 0 100 100"><rect width="100" height="100" fill="#00ff00"/><image href="file://{red}" x="0" y="0" width="100" height="100"/><image xlink:href="{red}" x="0" y="0" width="100" height="100"/><image href="http://192.0.2.1/x.png" width="100" height="100"/></svg>""");

        var p = PictureDecoder.DecodeCover(svg, 50, 50);

        // The green rect is painted first and the images would lie over it, so green at the centre
        // shows that neither form of reference to the red file was drawn.
        Assert.Equal((0, 255, 0), Rgb(p, 25, 25));
    }
}
