using System.Numerics;
using StripSort.Engine.Hosting;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;
using StripSort.Testing;

namespace StripSort.Tests.Engine.Widgets.Support;

/// <summary>A headless game whose scene is one canvas with the widgets a test builds under it.</summary>
internal sealed class CanvasScene : IDisposable
{
    private readonly GameHarness game;

    public CanvasScene(Action<Node> build)
    {
        metrics = new FixedTextMetrics();
        game = GameHarness.WithScene(scene =>
        {
            var root = scene.CreateNode("Canvas");
            canvas = root.AddComponent<Canvas>();
            build(root);
        }, new DataSetup { ownInstallFolder = true }, metrics);
    }

    public HeadlessHost host => game.headless;

    public FixedTextMetrics metrics { get; }

    public Canvas canvas { get; private set; } = null!;

    public Runtime runtime => game.runtime;

    /// <summary>A widget under <paramref name="parent"/>; the anchors default to the parent's centre.</summary>
    public static RectTransform Widget(Node parent, string name, Vector2 size, Vector2? position = null,
        Vector2? anchorMin = null, Vector2? anchorMax = null, Vector2? pivot = null)
    {
        var rt = parent.CreateChild(name).AddComponent<RectTransform>();
        rt.anchorMin = anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.anchorMax = anchorMax ?? anchorMin ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = position ?? Vector2.Zero;
        return rt;
    }

    public static Image Picture(RectTransform rt, Color color)
    {
        var image = rt.node.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A button with a flat white picture that runs <paramref name="onClick"/> when clicked.</summary>
    public static Button PressButton(Node parent, string name, Vector2 size, Vector2 position, Action onClick)
    {
        var rt = Widget(parent, name, size, position);
        Picture(rt, Color.white);
        var button = rt.node.AddComponent<Button>();
        button.onClick.AddListener(onClick);
        return button;
    }

    /// <summary>Screen point of the canvas centre plus an offset.</summary>
    public static Vector2 Center(float dx = 0, float dy = 0) => new(VirtualScreen.Width / 2 + dx, VirtualScreen.Height / 2 + dy);

    public void Click(Vector2 at) => host.Tap(at);

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over <paramref name="frames"/> frames, and holds there.</summary>
    public void PressAndMove(Vector2 from, Vector2 to, int frames)
    {
        host.PointerDown(from);
        host.Frame();
        for (int i = 1; i <= frames; i++)
        {
            host.PointerMove(Vector2.Lerp(from, to, i / (float)frames));
            host.Frame();
        }
    }

    /// <summary>The last frame's commands of one kind.</summary>
    public List<DrawCommand> Commands(DrawKind kind)
    {
        var list = new List<DrawCommand>();
        foreach (var c in runtime.drawList.commands)
            if (c.kind == kind) list.Add(c);
        return list;
    }

    /// <summary>The last frame's commands drawn in exactly this colour.</summary>
    public List<DrawCommand> CommandsIn(Color color)
    {
        var list = new List<DrawCommand>();
        foreach (var c in runtime.drawList.commands)
            if ((c.kind == DrawKind.Rect || c.kind == DrawKind.Sprite || c.kind == DrawKind.Text) && Near(c.color, color)) list.Add(c);
        return list;
    }

    private static bool Near(Color a, Color b) =>
        MathF.Abs(a.r - b.r) < 1e-4f && MathF.Abs(a.g - b.g) < 1e-4f && MathF.Abs(a.b - b.b) < 1e-4f && MathF.Abs(a.a - b.a) < 1e-4f;

    public void Dispose() => game.Dispose();
}
