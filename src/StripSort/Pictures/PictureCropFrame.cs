using System.Numerics;
using StripSort.Engine.Imaging;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;
using StripSort.Visuals;

namespace StripSort.Pictures;

/// <summary>The options' preview: the board's frame with the part of the picture the board will show, which a drag
/// moves and the wheel (or the zoom buttons) zooms; the rest of the picture shows faded around the frame.</summary>
/// <remarks>The framing follows <see cref="BoardCrop"/>'s rules at every step, so it never leaves the picture nor
/// zooms past what the board can show sharply. Until the picture is decoded the frame shows the tile's thumbnail,
/// which is already that same part.</remarks>
public sealed class PictureCropFrame : Component
{
    /// <summary>How much one wheel notch zooms.</summary>
    public const float WheelStep = 1.15f;

    /// <summary>How much a press of + or − zooms.</summary>
    public const float ButtonStep = 1.25f;

    /// <summary>How strongly the part of the picture left out of the frame shows around it.</summary>
    public const float AroundOpacity = 0.35f;

    /// <summary>The room the frame stands in (its clip); it takes the presses.</summary>
    public RectTransform? _Box;

    /// <summary>The board's frame, clipping the picture to the part the board shows.</summary>
    public RectTransform? _Frame;

    /// <summary>The picture inside the frame.</summary>
    public Image? _Picture;

    /// <summary>The same picture under the frame, faded: what the frame leaves out.</summary>
    public Image? _Around;

    public Button? _ZoomInButton;
    public Button? _ZoomOutButton;
    public Button? _ResetButton;

    private PictureInfo info;
    private PictureCrop current = PictureCrop.Centred;
    private float mostZoom = 1;
    private Sprite? whole;
    private string? wholeOf;
    private string? showing;
    private bool dragging;
    private Vector2 lastPointer;

    /// <summary>The framing chosen now.</summary>
    public PictureCrop crop => current;

    /// <summary>The furthest the picture can be zoomed now.</summary>
    public float zoomLimit => mostZoom;

    /// <summary>The part of the picture the frame shows, in shares of the picture.</summary>
    public Rect shownPart => BoardCrop.PartOf(info.aspect, current);

    /// <summary>Whether the frame shows the decoded picture itself (not yet: the thumbnail), so it can be moved.</summary>
    public bool canFrame => whole != null && wholeOf == showing;

    /// <summary>The key (<see cref="PictureFile.key"/>) of the picture shown, or null.</summary>
    public string? pictureKey => showing;

    /// <summary>Whether a drag is moving the picture now.</summary>
    public bool isDragging => dragging;

    /// <summary>Shows <paramref name="key"/>'s picture framed as <paramref name="crop"/>, the thumbnail standing in
    /// until the picture itself is given (see <see cref="SetPicture"/>).</summary>
    public void Show(string key, PictureInfo picture, PictureCrop crop, Sprite? thumbnail, float zoomLimit)
    {
        showing = key;
        info = picture;
        mostZoom = zoomLimit;
        current = BoardCrop.Clamp(info.aspect, crop, mostZoom);
        dragging = false;
        if (!canFrame)
        {
            if (_Picture != null)
            {
                // The thumbnail holds the framed part in its middle, the square's rest clear.
                var part = BoardCrop.FrameIn(info.aspect, new Vector2(PictureThumbnails.Side, PictureThumbnails.Side));
                _Picture.sprite = thumbnail == null ? null : new Sprite(thumbnail.texture,
                    new Rect((PictureThumbnails.Side - part.X) / 2, (PictureThumbnails.Side - part.Y) / 2, part.X, part.Y));
                _Picture.color = thumbnail == null ? Shell.Palette.Porcelain : Color.white;
            }
            if (_Around != null)
            {
                _Around.sprite = null;
                _Around.color = Color.clear;
            }
        }
        Layout();
    }

    /// <summary>The decoded whole picture of <paramref name="key"/>; from now on the frame can be moved.</summary>
    public void SetPicture(string key, Texture texture)
    {
        wholeOf = key;
        whole = Sprite.Whole(texture);
        if (key == showing) Layout();
    }

    /// <summary>A new limit to the zoom (the strips or their direction changed what the board shows): the framing
    /// keeps within it.</summary>
    public void Limit(float zoomLimit)
    {
        mostZoom = zoomLimit;
        current = BoardCrop.Clamp(info.aspect, current, mostZoom);
        Layout();
    }

    public void ZoomIn() => ZoomBy(ButtonStep, new Vector2(0.5f, 0.5f));

    public void ZoomOut() => ZoomBy(1 / ButtonStep, new Vector2(0.5f, 0.5f));

    /// <summary>Back to the largest part in the middle.</summary>
    public void Reset()
    {
        current = PictureCrop.Centred;
        Layout();
    }

    private void ZoomBy(float factor, Vector2 about)
    {
        if (!canFrame) return;
        current = BoardCrop.Zoomed(info.aspect, current, factor, about, mostZoom);
        Layout();
    }

    protected override void OnDisable() => dragging = false;

    protected override void Update()
    {
        var input = Input;
        var p = input.pointerPosition;
        if (input.pointerPressed)
        {
            dragging = canFrame && Hits(p);
            // A touch lands where the pointer was not a frame ago: the drag starts here.
            lastPointer = p;
        }
        if (dragging)
        {
            if (!input.pointerHeld && !input.pointerPressed) dragging = false;
            else if (p != lastPointer && _Frame != null)
            {
                var frame = _Frame.GetScreenRect();
                var by = p - lastPointer;
                // Screen y runs up, the picture's shares down.
                current = BoardCrop.Panned(info.aspect, current, new Vector2(by.X / frame.width, -by.Y / frame.height), mostZoom);
                Layout();
            }
        }
        lastPointer = p;
        if (input.wheelDelta != 0 && canFrame && Hits(p) && _Frame != null)
        {
            var frame = _Frame.GetScreenRect();
            var about = new Vector2(Math.Clamp((p.X - frame.x) / frame.width, 0, 1), Math.Clamp(1 - (p.Y - frame.y) / frame.height, 0, 1));
            ZoomBy(MathF.Pow(WheelStep, input.wheelDelta), about);
        }
    }

    /// <summary>Whether the pointer is on the frame's room and nothing stands over it there (the whole picture held up).</summary>
    private bool Hits(Vector2 screen)
    {
        if (_Box == null || !_Box.GetScreenRect().Contains(screen)) return false;
        for (var n = node.parent; n != null; n = n.parent)
        {
            if (n.GetComponent<Canvas>() is not { } canvas) continue;
            for (var hit = canvas.Raycast(screen); hit != null; hit = hit.parent)
                if (hit == _Box.node) return true;
            return false;
        }
        return false;
    }

    /// <summary>Sizes the frame to the board's shape and places the picture so the frame shows the chosen part.</summary>
    private void Layout()
    {
        if (_Box == null || _Frame == null) return;
        var room = _Box.sizeDelta;
        var frame = BoardCrop.FrameIn(info.aspect, room);
        _Frame.sizeDelta = frame;
        if (canFrame)
        {
            var part = shownPart;
            var size = new Vector2(frame.X / part.width, frame.Y / part.height);
            // The whole picture's middle, from the frame's middle (y up).
            var at = new Vector2(size.X / 2 - frame.X / 2 - part.x * size.X, frame.Y / 2 + part.y * size.Y - size.Y / 2);
            Place(_Picture, whole, size, at, Color.white);
            Place(_Around, whole, size, at, Color.white.WithAlpha(AroundOpacity));
        }
        else if (_Picture?.rectTransform is { } rt)
        {
            rt.sizeDelta = frame;
            rt.anchoredPosition = Vector2.Zero;
        }
        bool limited = mostZoom > 1.001f && canFrame;
        SetUsable(_ZoomInButton, limited && current.zoom < mostZoom - 1e-3f);
        SetUsable(_ZoomOutButton, limited && current.zoom > 1 + 1e-3f);
        SetUsable(_ResetButton, canFrame && !current.isCentred);
    }

    private static void Place(Image? image, Sprite? sprite, Vector2 size, Vector2 at, Color color)
    {
        if (image == null) return;
        image.sprite = sprite;
        image.color = color;
        if (image.rectTransform is not { } rt) return;
        rt.sizeDelta = size;
        rt.anchoredPosition = at;
    }

    // A control that would do nothing now is faded and takes no press.
    private static void SetUsable(Button? button, bool usable)
    {
        if (button == null || button.interactable == usable) return;
        button.interactable = usable;
        if (button.node.GetComponent<CanvasGroup>() is { } group) group.alpha = usable ? 1f : 0.45f;
    }
}
