using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Benchmarks;

/// <summary>A game-view sized scene: a camera over 300 sprites in columns, and a canvas of 150 widgets (labels, panels, buttons).</summary>
public static class BenchScene
{
    public const int Sprites = 300;
    public const int Widgets = 150;

    public static void Build(SceneGraph scene)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.orthographicSize = 9.6f);
        var textures = new Texture[6];
        for (int t = 0; t < textures.Length; t++) textures[t] = new Texture(64, 64, new byte[64 * 64 * 4], $"art {t}");
        var board = scene.CreateNode("Board");
        for (int i = 0; i < Sprites; i++)
        {
            int column = i % 10, row = i / 10;
            var piece = board.CreateChild($"Piece {i}");
            piece.localPosition = new Vector3(-4.5f + column, 8 - row * 0.55f, 0);
            piece.localScale = new Vector3(1.5f, 0.8f, 1);
            var texture = textures[i % textures.Length];
            piece.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = new Sprite(texture, new Rect(0, (i % 8) * 8, 64, 8), pixelsPerUnit: 64);
                r.sortingOrder = i % 3;
            });
        }
        var canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var labels = new string[Widgets];
        for (int i = 0; i < Widgets; i++) labels[i] = $"Label {i}";
        for (int i = 0; i < Widgets; i++)
        {
            var w = canvas.CreateChild($"Widget {i}");
            int column = i % 5, row = i / 5;
            w.AddComponent<RectTransform>(rt =>
            {
                rt.anchorMin = rt.anchorMax = Vector2.Zero;
                rt.anchoredPosition = new Vector2(110 + column * 215, 60 + row * 62);
                rt.sizeDelta = new Vector2(200, 56);
            });
            switch (i % 3)
            {
                case 0: w.AddComponent<Image>(img => { img.color = new Color(1, 1, 1, 0.9f); img.cornerRadius = 20; }); break;
                case 1: w.AddComponent<Text>(t => { t.text = labels[i]; t.fontSize = 36; t.color = Color.black; }); break;
                default:
                    w.AddComponent<Image>(img => img.color = new Color(0.3f, 0.6f, 1f));
                    w.AddComponent<Button>();
                    break;
            }
        }
    }
}
