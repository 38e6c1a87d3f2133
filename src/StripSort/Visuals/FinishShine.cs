using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Visuals;

/// <summary>Makes the finish's picture fill visible: a band of light sweeps along the fill direction, and the
/// seams between the solved pieces close one after the other as it passes, each with a higher click.</summary>
/// <remarks>It only draws over what the fill tween does; the fill's time and order are the controller's.</remarks>
public sealed class FinishShine : DrawLayer
{
    public static FinishShine? Instance => Singleton<FinishShine>.Instance;

    private const float Band = 110f;
    private const float SeamFade = 0.25f;
    private const int MaxSeams = 64;
    private const int MaxSeamPoints = 64 * 25 * 12;
    private const float SeamWidth = 4f;

    private readonly List<Image> images = new();
    // Each seam is a line along its cut (draw space): points seamStart[i] .. seamStart[i + 1] - 1.
    private readonly Vector2[] points = new Vector2[MaxSeamPoints];
    private readonly int[] seamStart = new int[MaxSeams + 1];
    // Where along the fill (0 at its origin, 1 at its end) each seam lies, and when it closed (or -1).
    private readonly float[] seamAt = new float[MaxSeams];
    private readonly float[] closedAt = new float[MaxSeams];
    private int seamCount;
    private int closed;
    private bool running;

    public FinishShine() => drawOrder = 120;

    protected override void Awake() => Singleton<FinishShine>.Claim(this);

    /// <summary>The fill starts now on <paramref name="pictures"/>; the seams are read from the solved board.</summary>
    public void Begin(IReadOnlyList<Image> pictures, GameController gc)
    {
        images.Clear();
        images.AddRange(pictures);
        seamCount = 0;
        closed = 0;
        running = images.Count > 0;
        if (!running) return;
        var cam = runtime.mainCamera;
        if (cam == null) return;
        var area = VirtualScreen.ToDraw(images[0].rectTransform!.GetScreenRect());
        int used = 0;
        seamStart[0] = 0;
        foreach (var set in gc._SetCorrectPieces)
        {
            var pieces = set._List;
            for (int i = 0; i + 1 < pieces.Count && seamCount < MaxSeams; i++)
            {
                var line = pieces[i].GetComponent<Cutting.PieceCut>()?.below;
                if (line == null || line.Length < 2 || used + line.Length > MaxSeamPoints) continue;
                // The seam follows the cut itself: a zigzag's teeth, a wave's curve, a straight cut's line.
                var sum = Vector2.Zero;
                foreach (var local in line)
                {
                    var s = cam.WorldToScreenPoint(pieces[i].TransformPoint(new Vector3(local, 0)));
                    var at = VirtualScreen.ToDraw(new Vector2(s.X, s.Y));
                    points[used++] = at;
                    sum += at;
                }
                seamAt[seamCount] = Along(images[0], area, sum / line.Length);
                closedAt[seamCount] = -1;
                seamCount++;
                seamStart[seamCount] = used;
            }
        }
    }

    /// <summary>The seam lines drawn while the picture fills in, in draw space (y down): one list of points per seam.</summary>
    public IEnumerable<Vector2[]> SeamLines()
    {
        for (int i = 0; i < seamCount; i++) yield return points[seamStart[i]..seamStart[i + 1]];
    }

    /// <summary>The finish is over (or the board left): nothing more is drawn.</summary>
    public void End()
    {
        running = false;
        images.Clear();
        seamCount = 0;
    }

    /// <summary>How far along the fill of <paramref name="img"/> the draw-space point lies (0 at the origin, 1 at the end).</summary>
    private static float Along(Image img, Rect area, Vector2 p)
    {
        bool vertical = img.fillMethod == FillMethod.Vertical;
        float t = vertical ? (area.yMax - p.Y) / area.height : (p.X - area.xMin) / area.width;
        bool reversed = vertical ? img.fillOrigin == FillOrigin.Top : img.fillOrigin == FillOrigin.Right;
        return reversed ? 1 - t : t;
    }

    public override void BuildDrawList(DrawList list)
    {
        if (!running || images.Count == 0) return;
        var gc = GameController.Instance;
        if (gc == null || !images[0].node.activeInHierarchy) { End(); return; }
        float fill = images[0].fillAmount;
        if (fill >= 1 && closed >= seamCount && AllFaded()) { End(); return; }

        foreach (var img in images) DrawBand(list, img);

        float now = Time.time;
        for (int i = 0; i < seamCount; i++)
        {
            if (closedAt[i] < 0 && fill >= seamAt[i])
            {
                closedAt[i] = now;
                SoundManager.Instance?.PlayTick(closed++);
            }
            float a = closedAt[i] < 0 ? 0.85f : 0.85f * (1 - (now - closedAt[i]) / SeamFade);
            if (a > 0) DrawLine(list, seamStart[i], seamStart[i + 1], Palette.Paper.WithAlpha(a));
        }
    }

    /// <summary>A line through points <paramref name="from"/> .. <paramref name="to"/> - 1, as rounded bars that overlap at the joints.</summary>
    private void DrawLine(DrawList list, int from, int to, Color colour)
    {
        for (int k = from; k + 1 < to; k++)
        {
            var p = points[k];
            var q = points[k + 1];
            var d = q - p;
            float length = d.Length() + SeamWidth;
            var mid = (p + q) / 2;
            float angle = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI;
            list.Rect(new Rect(mid.X - length / 2, mid.Y - SeamWidth / 2, length, SeamWidth), colour, SeamWidth / 2, null, angle);
        }
    }

    private bool AllFaded()
    {
        float now = Time.time;
        for (int i = 0; i < seamCount; i++) if (closedAt[i] < 0 || now - closedAt[i] < SeamFade) return false;
        return true;
    }

    /// <summary>A soft band of light on the fill's moving edge, kept inside the picture.</summary>
    private static void DrawBand(DrawList list, Image img)
    {
        float f = img.fillAmount;
        if (f <= 0 || f >= 1) return;
        var area = VirtualScreen.ToDraw(img.rectTransform!.GetScreenRect());
        bool vertical = img.fillMethod == FillMethod.Vertical;
        bool reversed = vertical ? img.fillOrigin == FillOrigin.Top : img.fillOrigin == FillOrigin.Right;
        float t = reversed ? 1 - f : f;
        var bright = Palette.Seam;
        var clear = Palette.Paper.WithAlpha(0);
        list.PushClip(area);
        if (vertical)
        {
            float y = area.yMax - t * area.height;
            // Brightest on the edge, fading both ways; more light behind the edge, where the fill has come from.
            var behind = new Rect(area.x, reversed ? y - Band : y, area.width, Band);
            var ahead = new Rect(area.x, reversed ? y : y - Band * 0.35f, area.width, Band * 0.35f);
            list.Rect(behind, reversed ? clear : bright, 0, reversed ? bright : clear);
            list.Rect(ahead, reversed ? bright : clear, 0, reversed ? clear : bright);
        }
        else
        {
            float x = area.xMin + t * area.width;
            // A vertical gradient turned a quarter turn: its top colour lies on the right after the turn.
            var behind = new Rect(reversed ? x + Band / 2 - area.height / 2 : x - Band / 2 - area.height / 2, area.center.Y - Band / 2, area.height, Band);
            list.Rect(behind, reversed ? clear : bright, 0, reversed ? bright : clear, 90);
        }
        list.PopClip();
    }
}
