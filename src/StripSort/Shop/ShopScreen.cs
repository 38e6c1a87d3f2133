using System.Numerics;
using StripSort.Engine.Input;
using StripSort.Engine.Scene;
using StripSort.Engine.Tweening;
using StripSort.Engine.Widgets;

namespace StripSort.Shop;

/// <summary>Opens and closes the shop screen and its panels with short tweens; Esc closes the top one.</summary>
/// <remarks>Sits on the shop's always-active root, beside <see cref="ShopManager"/> and <see cref="ShopUIManager"/>.</remarks>
public sealed class ShopScreen : Component
{
    private const float OpenTime = 0.22f;
    private const float CloseTime = 0.15f;

    /// <summary>The full-screen page, inactive while the shop is closed.</summary>
    public Node? screen;

    /// <summary>The page's card, which pops on opening.</summary>
    public Node? card;

    /// <summary>The page's opacity, faded on opening and closing.</summary>
    public CanvasGroup? fade;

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

    private bool closing;

    /// <summary>Open and not on its way out.</summary>
    public bool isOpen => screen is { activeSelf: true } && !closing;

    /// <summary>Makes <paramref name="button"/> open the shop, and the button the shop presses when the last scene asked for it.</summary>
    /// <remarks>Call while the scene is being built, before the shop manager wakes and reads "OpenShopNextTime".</remarks>
    public void BindOpenButton(Button button)
    {
        button.onClick.AddListener(Open);
        if (manager != null) manager._ShopBtn = button;
    }

    public void Open()
    {
        if (screen == null) return;
        closing = false;
        screen.DOKill();
        screen.SetActive(true);
        if (fade != null)
        {
            fade.alpha = 0f;
            runtime.tweens.To(screen, () => fade.alpha, a => fade.alpha = a, 1f, OpenTime);
        }
        if (card != null)
        {
            card.DOKill();
            card.localScale = new Vector3(0.9f, 0.9f, 1f);
            card.DOScale(1f, OpenTime);
        }
    }

    public void Close()
    {
        if (screen == null || !screen.activeSelf || closing) return;
        closing = true;
        screen.DOKill();
        var page = screen;
        Action done = () =>
        {
            closing = false;
            page.SetActive(false);
        };
        if (fade != null) runtime.tweens.To(page, () => fade.alpha, a => fade.alpha = a, 0f, CloseTime).OnComplete(done);
        else done();
        if (card != null)
        {
            card.DOKill();
            card.DOScale(0.94f, CloseTime);
        }
    }

    /// <summary>Shrinks a panel away and hides it.</summary>
    public void ClosePanel(Node panel)
    {
        if (!panel.activeSelf) return;
        panel.DOKill();
        // A panel on its way out takes no more presses; the next pop makes it pressable again.
        var group = panel.GetComponent<CanvasGroup>();
        if (group != null) group.interactable = false;
        panel.DOScale(0.01f, CloseTime).SetEase(Ease.InQuad).OnComplete(() =>
        {
            panel.SetActive(false);
            if (group != null) group.interactable = true;
        });
    }

    protected override void Update()
    {
        if (!isOpen || !Input.KeyPressed(Key.Escape)) return;
        Input.ConsumeKey(Key.Escape);
        if (confirmPanel is { activeSelf: true }) ClosePanel(confirmPanel);
        else if (feedbackPanel is { activeSelf: true }) ClosePanel(feedbackPanel);
        else Close();
    }
}
