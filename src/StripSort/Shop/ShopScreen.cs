using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Shell;

namespace StripSort.Shop;

/// <summary>Opens and closes the shop's page and its panels, pop-ups like every other panel; Esc reaches them through the scene's router.</summary>
/// <remarks>Sits on the shop's always-active root, beside <see cref="ShopManager"/> and <see cref="ShopUIManager"/>.</remarks>
public sealed class ShopScreen : Component
{
    /// <summary>The full-screen page, inactive while the shop is closed.</summary>
    public Node? screen;

    /// <summary>The page's card, which pops on opening.</summary>
    public Node? card;

    /// <summary>The page's opacity, faded on opening and closing.</summary>
    public CanvasGroup? fade;

    /// <summary>The page's pop-up, which pops the card and fades the page.</summary>
    public ShellPanel? pagePanel;

    /// <summary>The confirmation panel and the coins-short panel, closed first by Esc.</summary>
    public Node? confirmPanel;

    public Node? feedbackPanel;

    public Button? closeButton;

    public Button? confirmButton;

    public Button? cancelButton;

    /// <summary>The coins-short panel's button.</summary>
    public Button? feedbackOkButton;

    public Button? videoCoinButton;

    public ShopManager? manager;

    public ShopUIManager? ui;

    /// <summary>Open and not on its way out.</summary>
    public bool isOpen => pagePanel is { isOpen: true };

    /// <summary>Makes <paramref name="button"/> open the shop, and the button the shop presses when the last scene asked for it.</summary>
    /// <remarks>Call while the scene is being built, before the shop manager wakes and reads "OpenShopNextTime".</remarks>
    public void BindOpenButton(Button button)
    {
        button.onClick.AddListener(Open);
        if (manager != null) manager._ShopBtn = button;
    }

    public void Open() => pagePanel?.Open();

    public void Close() => pagePanel?.Close();

    /// <summary>Puts a panel over the page away.</summary>
    public static void ClosePanel(Node panel) => panel.GetComponent<ShellPanel>()?.Close();

    /// <summary>The page and its panels, for the scene's Esc router (which closes the top one).</summary>
    public IEnumerable<ShellPanel> panels
    {
        get
        {
            if (pagePanel != null) yield return pagePanel;
            if (confirmPanel?.GetComponent<ShellPanel>() is { } confirm) yield return confirm;
            if (feedbackPanel?.GetComponent<ShellPanel>() is { } feedback) yield return feedback;
        }
    }
}
