using System.Numerics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Visuals;

namespace StripSort.Shell;

/// <summary>A screen over the game (settings, pause, a confirmation): its card pops open over a backdrop that fades
/// in, and shrinks away as the backdrop fades out.</summary>
/// <remarks>
/// It animates on the unscaled clock: the pause screen opens while the time scale is 0, when tweens stand still.
/// The panel's node carries a <see cref="CanvasGroup"/>; <see cref="_Card"/> is the part that pops. The card is
/// opaque on every frame it is drawn (what lies under it never shows through): only the backdrop fades. A page
/// (no card, or an opaque ground of its own) fades whole. While closing the panel takes no presses; once gone it is deactivated.
/// </remarks>
public sealed class ShellPanel : Component
{
    private const float PopFrom = 0.85f;

    public Node? _Card;

    /// <summary>The dim that fades; when not set, the image on the panel's node or on its child "Backdrop".</summary>
    public Image? _Backdrop;
    public float _OpenTime = 0.22f;
    public float _CloseTime = 0.12f;

    /// <summary>What Esc does while this is the top panel; the builder of every panel says.</summary>
    public EscapeAnswer _Escape;

    /// <summary>With <see cref="EscapeAnswer.Close"/>: the panel's own way of closing (the pause's resume), instead of a plain close.</summary>
    public Action? _OnEscape;

    /// <summary>The button Enter presses while this is the top panel.</summary>
    public Button? _MainButton;

    private CanvasGroup? group;
    private float shown;
    private int direction;

    private CanvasGroup Group => group ??= GetComponent<CanvasGroup>() ?? node.AddComponent<CanvasGroup>();

    /// <summary>Shown and not on its way out.</summary>
    public bool isOpen => node.activeInHierarchy && direction >= 0;

    /// <summary>0 hidden to 1 fully open.</summary>
    public float openness => shown;

    /// <summary>Brings the panel up on top of its siblings.</summary>
    public void Open()
    {
        node.SetAsLastSibling();
        if (!node.activeSelf)
        {
            shown = 0;
            node.SetActive(true);
        }
        direction = 1;
        Apply();
    }

    public void Close()
    {
        if (!node.activeSelf) return;
        direction = -1;
        Apply();
    }

    /// <summary>Enter while this is the top panel: its main button acts as if clicked; false when there is none to press.</summary>
    public bool Confirm()
    {
        if (_MainButton is not { } b || !b.node.activeInHierarchy || !b.IsInteractable()) return false;
        b.onClick.Invoke();
        return true;
    }

    /// <summary>Esc while this is the top panel, as the panel says.</summary>
    public void Escape()
    {
        switch (_Escape)
        {
            case EscapeAnswer.Close:
                if (_OnEscape != null) _OnEscape();
                else Close();
                break;
            case EscapeAnswer.PressMainButton:
                Confirm();
                break;
            case EscapeAnswer.Nothing:
                break;
            default:
                runtime.log.Line($"{node.path} does not say what Esc does on it: Esc left it as it is");
                break;
        }
    }

    protected override void Update()
    {
        if (direction == 0) return;
        float time = direction > 0 ? _OpenTime : _CloseTime;
        shown = time <= 0 ? (direction > 0 ? 1 : 0) : Math.Clamp(shown + direction * Time.unscaledDeltaTime / time, 0f, 1f);
        Apply();
        if (direction > 0 && shown >= 1) direction = 0;
        else if (direction < 0 && shown <= 0)
        {
            direction = 0;
            node.SetActive(false);
        }
    }

    private void Apply()
    {
        var g = Group;
        g.interactable = direction >= 0;
        backdrop ??= new PanelBackdrop(_Backdrop ?? PanelBackdrop.Find(node));
        // A page (an opaque ground of its own, or no card) comes and goes whole, as one screen over another.
        if (_Card == null || backdrop.Value.opaque)
        {
            g.alpha = shown;
            return;
        }
        g.alpha = 1;
        backdrop.Value.Show(shown);
        float scale = direction < 0 ? 1 - PanelBackdrop.InBack(1 - shown) : PopFrom + (1 - PopFrom) * PanelBackdrop.OutBack(shown);
        _Card.localScale = new Vector3(scale, scale, 1);
    }

    private PanelBackdrop? backdrop;
}
