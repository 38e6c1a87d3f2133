using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.Benchmarks;

/// <summary>A game-view sized scene: a camera over 300 sprites in columns, and a layer of 150 texts and panels.</summary>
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
        scene.CreateNode("Canvas").AddComponent<WidgetLayer>();
    }
}
