using System.Numerics;
using StripSort.Board;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Physics;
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

    private readonly List<Image> images = new();
    private readonly Rect[] seams = new Rect[MaxSeams];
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
        foreach (var set in gc._SetCorrectPieces)
        {
            var pieces = set._List;
            for (int i = 0; i + 1 < pieces.Count && seamCount < MaxSeams; i++)
            {
                var a = pieces[i];
                var b = pieces[i + 1];
                var mid = (a.position + b.position) / 2;
                float width = (a.GetComponent<BoxCollider2D>()?.size.X ?? 1) * MathF.Abs(a.lossyScale.X) * cam.pixelsPerUnit;
                var s = cam.WorldToScreenPoint(mid);
                var at = VirtualScreen.ToDraw(new Vector2(s.X, s.Y));
                float z = a.eulerAngles.Z;
                bool upright = MathF.Abs(MathF.Sin(z * MathF.PI / 180)) > 0.7f;
                seams[seamCount] = upright
                    ? new Rect(at.X - 2, at.Y - width / 2, 4, width)
                    : new Rect(at.X - width / 2, at.Y - 2, width, 4);
                seamAt[seamCount] = Along(images[0], area, at);
                closedAt[seamCount] = -1;
                seamCount++;
            }
        }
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
            if (a > 0) list.Rect(seams[i], new Color(1, 1, 1, a), 2);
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
        var bright = new Color(1, 1, 1, 0.75f);
        var clear = new Color(1, 1, 1, 0);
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
