using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;

namespace StripSort.Engine.Widgets;

/// <summary>A vertical scroll view: the content moves inside the viewport by drag (with inertia and elastic ends) and by the wheel.</summary>
/// <remarks>
/// The canvas routes a press that moves past its drag threshold to the nearest scroll view above the widget
/// pressed, and the wheel to the one under the pointer; the view's own rectangle catches presses even where
/// no picture is drawn. Motion runs on the unscaled clock, so lists still scroll while the game is paused.
/// The viewport clips its children (a <see cref="RectMask"/> is added to it on the first frame if it has none).
/// <see cref="onValueChanged"/> fires once in any frame in which the content's position or either size changed.
/// The content is expected to be unscaled and unrotated relative to the viewport.
/// </remarks>
public sealed class ScrollRect : Component
{
    private Rect viewBounds, contentBounds, prevView, prevContent;
    private Vector2 prevPosition;
    private bool havePrev;
    private Vector2 pointerStart, contentStart;
    private bool gliding;
    private float glideTarget, glideSpeed;

    public RectTransform? content { get; set; }

    /// <summary>The clipping window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport { get; set; }

    public ScrollMovementType movementType { get; set; } = ScrollMovementType.Elastic;

    /// <summary>Spring-back time of the elastic ends, in seconds.</summary>
    public float elasticity { get; set; } = 0.1f;

    /// <summary>Whether the content keeps moving after a drag is released.</summary>
    public bool inertia { get; set; } = true;

    /// <summary>Share of the speed kept after one second of free motion.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Virtual pixels moved per wheel step.</summary>
    public float scrollSensitivity { get; set; } = 120f;

    /// <summary>About how long, in seconds, the wheel and the paging moves take to ease the content where they send
    /// it; 0 puts it there at once.</summary>
    public float glideTime { get; set; }

    /// <summary>The content is easing to where the wheel or a paging move sent it.</summary>
    public bool isGliding => gliding;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    /// <summary>Content speed in pixels per second (y up).</summary>
    public Vector2 velocity { get; set; }

    public bool isDragging { get; private set; }

    public RectTransform? rectTransform => node.GetComponent<RectTransform>();

    private RectTransform? viewRect => viewport ?? rectTransform;

    /// <summary>1 with the content's top at the viewport's top, 0 with its bottom at the viewport's bottom.</summary>
    /// <remarks>Setting it does not clamp: with elastic ends, a value past 0..1 springs back.</remarks>
    public float verticalNormalizedPosition
    {
        get
        {
            EnsureLayout();
            if (!UpdateBounds()) return 0f;
            if (contentBounds.height <= viewBounds.height) return viewBounds.yMin > contentBounds.yMin ? 1f : 0f;
            return (viewBounds.yMin - contentBounds.yMin) / (contentBounds.height - viewBounds.height);
        }
        set
        {
            EnsureLayout();
            if (float.IsNaN(value) || !UpdateBounds()) return;
            float hidden = contentBounds.height - viewBounds.height;
            float newMin = viewBounds.yMin - value * hidden;
            var pos = content!.anchoredPosition;
            float target = pos.Y + newMin - contentBounds.yMin;
            if (MathF.Abs(target - pos.Y) <= 0.01f) return;
            gliding = false;
            SetContentPosition(new Vector2(pos.X, target));
            velocity = new Vector2(velocity.X, 0f);
        }
    }

    /// <summary>(0, vertical position): the list scrolls vertically only.</summary>
    public Vector2 normalizedPosition => new(0f, verticalNormalizedPosition);

    public void StopMovement()
    {
        velocity = Vector2.Zero;
        gliding = false;
    }

    /// <summary>Moves the content by whole views (positive toward its bottom, as Page Down), keeping one wheel step of
    /// the last view in sight.</summary>
    public void Page(int pages)
    {
        if (pages == 0 || content == null || !UpdateBounds()) return;
        float page = MathF.Max(viewBounds.height - scrollSensitivity, viewBounds.height / 2f);
        MoveContentTo(GlideBase() + pages * page);
    }

    /// <summary>Moves the content to a normalised position (1 its top, 0 its bottom), easing there as the wheel does.</summary>
    public void GlideTo(float normalized)
    {
        EnsureLayout();
        if (float.IsNaN(normalized) || !UpdateBounds()) return;
        float hidden = contentBounds.height - viewBounds.height;
        float newMin = viewBounds.yMin - Math.Clamp(normalized, 0f, 1f) * MathF.Max(0f, hidden);
        MoveContentTo(content!.anchoredPosition.Y + newMin - contentBounds.yMin);
    }

    // Where a further move starts from: where the content is going, while it is on its way.
    private float GlideBase() => gliding ? glideTarget : content!.anchoredPosition.Y;

    /// <summary>Sends the content's position to <paramref name="y"/>, kept within the ends: at once, or eased over
    /// <see cref="glideTime"/>.</summary>
    private void MoveContentTo(float y)
    {
        var pos = content!.anchoredPosition;
        if (movementType != ScrollMovementType.Unrestricted) y += CalculateOffset(y - pos.Y);
        velocity = Vector2.Zero;
        if (glideTime <= 0f)
        {
            gliding = false;
            SetContentPosition(new Vector2(pos.X, y));
            return;
        }
        if (!gliding) glideSpeed = 0f;
        gliding = true;
        glideTarget = y;
    }

    protected override void Awake()
    {
        onValueChanged.owner = this;
        if (node.GetComponent<RectTransform>() == null) node.AddComponent<RectTransform>();
    }

    protected override void OnEnable()
    {
        onValueChanged.owner = this;
        havePrev = false;
        if (content != null && UpdateBounds()) UpdatePrev();
    }

    protected override void OnDisable()
    {
        isDragging = false;
        velocity = Vector2.Zero;
        gliding = false;
    }

    protected override void Start()
    {
        var vr = viewRect;
        if (vr != null && vr.node.GetComponent<RectMask>() == null) vr.node.AddComponent<RectMask>();
    }

    protected override void Update()
    {
        if (content == null || content.isDestroyed || !UpdateBounds()) return;
        float dt = Time.unscaledDeltaTime;
        if (dt > 0f && gliding && !isDragging) Glide(dt);
        else if (dt > 0f)
        {
            float offset = CalculateOffset(0f);
            var v = velocity;
            if (!isDragging && (offset != 0f || v.Y != 0f))
            {
                var pos = content.anchoredPosition;
                if (movementType == ScrollMovementType.Elastic && offset != 0f)
                {
                    float speed = v.Y;
                    pos.Y = SmoothDamp(pos.Y, pos.Y + offset, ref speed, elasticity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    v.Y = speed;
                }
                else if (inertia)
                {
                    v.Y *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v.Y) < 1f) v.Y = 0f;
                    pos.Y += v.Y * dt;
                }
                else v.Y = 0f;
                if (movementType == ScrollMovementType.Clamped)
                    pos.Y += CalculateOffset(pos.Y - content.anchoredPosition.Y);
                velocity = v;
                SetContentPosition(pos);
            }
            if (isDragging && inertia)
            {
                float fresh = (content.anchoredPosition.Y - prevPosition.Y) / dt;
                v = velocity;
                v.Y += (fresh - v.Y) * MathF.Min(1f, dt * 10f);
                velocity = v;
            }
        }
        if (!havePrev || viewBounds != prevView || contentBounds != prevContent || content.anchoredPosition != prevPosition)
        {
            UpdatePrev();
            onValueChanged.Invoke(normalizedPosition);
        }
    }

    private void Glide(float dt)
    {
        var pos = content!.anchoredPosition;
        // The ends may have moved since the move began (the content grew or shrank).
        if (movementType != ScrollMovementType.Unrestricted) glideTarget += CalculateOffset(glideTarget - pos.Y);
        float next = SmoothDamp(pos.Y, glideTarget, ref glideSpeed, glideTime, dt);
        // Far down a long list a float holds the position only to half a pixel or coarser: the last steps round
        // back to where they started, and a glide that no longer moves is over.
        bool stuck = next == pos.Y;
        pos.Y = next;
        if (MathF.Abs(glideTarget - pos.Y) < 0.5f || stuck)
        {
            pos.Y = glideTarget;
            gliding = false;
            glideSpeed = 0f;
        }
        SetContentPosition(pos);
    }

    // ---- pointer, routed by the canvas ------------------------------------

    internal void BeginDrag(Vector2 screen)
    {
        if (content == null || !UpdateBounds()) return;
        pointerStart = ToView(screen);
        contentStart = content.anchoredPosition;
        isDragging = true;
        gliding = false;
    }

    internal void Drag(Vector2 screen)
    {
        if (!isDragging || content == null || !UpdateBounds()) return;
        var delta = ToView(screen) - pointerStart;
        var pos = new Vector2(content.anchoredPosition.X, contentStart.Y + delta.Y);
        float offset = CalculateOffset(pos.Y - content.anchoredPosition.Y);
        pos.Y += offset;
        if (movementType == ScrollMovementType.Elastic && offset != 0f)
            pos.Y -= RubberDelta(offset, viewBounds.height);
        SetContentPosition(pos);
    }

    internal void EndDrag() => isDragging = false;

    /// <summary>Moves by wheel steps (positive scrolls toward the top), stopping at the ends; steps taken while the
    /// content is still easing add to where it is going.</summary>
    internal void Scroll(float steps)
    {
        if (content == null || !UpdateBounds()) return;
        MoveContentTo(GlideBase() - steps * scrollSensitivity);
    }

    // ---- geometry -----------------------------------------------------------

    private void EnsureLayout() => node.GetComponentInParent<Canvas>()?.UpdateLayout();

    private bool UpdateBounds()
    {
        var vr = viewRect;
        var c = content;
        if (vr == null || c == null || c.isDestroyed) return false;
        vr.Place();
        c.Place();
        viewBounds = vr.placedRect;
        var m = c.node.localToWorldMatrix * vr.node.worldToLocalMatrix;
        var b = WidgetGeometry.Bounds(m, c.placedRect);
        // Content shorter than the view scrolls nowhere: pad it to the view's height about its pivot.
        float excess = viewBounds.height - b.height;
        if (excess > 0f)
        {
            float cy = b.center.Y - excess * (c.pivot.Y - 0.5f);
            b = new Rect(b.x, cy - viewBounds.height / 2f, b.width, viewBounds.height);
        }
        contentBounds = b;
        return true;
    }

    private void UpdatePrev()
    {
        prevView = viewBounds;
        prevContent = contentBounds;
        prevPosition = content?.anchoredPosition ?? Vector2.Zero;
        havePrev = true;
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (content!.anchoredPosition == pos) return;
        content.anchoredPosition = pos;
        UpdateBounds();
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, must move back to lie within the ends.</summary>
    private float CalculateOffset(float delta)
    {
        if (movementType == ScrollMovementType.Unrestricted) return 0f;
        float min = contentBounds.yMin + delta, max = contentBounds.yMax + delta;
        float maxOffset = viewBounds.yMax - max;
        float minOffset = viewBounds.yMin - min;
        if (maxOffset > 0.001f) return maxOffset;
        if (minOffset < -0.001f) return minOffset;
        return 0f;
    }

    private Vector2 ToView(Vector2 screen)
    {
        var local = viewRect!.node.InverseTransformPoint(new Vector3(screen, 0f));
        return new Vector2(local.X, local.Y);
    }

    private static float RubberDelta(float overStretching, float viewSize) =>
        viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/>.</summary>
    private static float SmoothDamp(float current, float target, ref float velocity, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float originalTo = target;
        target = current - change;
        float temp = (velocity + omega * change) * dt;
        velocity = (velocity - omega * temp) * exp;
        float output = target + (change + temp) * exp;
        if (originalTo - current > 0f == output > originalTo)
        {
            output = originalTo;
            velocity = (output - originalTo) / dt;
        }
        return output;
    }
}
