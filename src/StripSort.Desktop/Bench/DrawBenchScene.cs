/*
 * Builds a fixed, repeatable load for timing the renderer, with nothing random in it. Build first
 * has BuildBoard set up the camera and the sprites, which share six generated textures, then adds
 * a canvas whose labels PlaceInGrid lays out. Positions, texture choice and layers all follow from
 * the loop index, so each build gives the same scene.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Desktop.Bench;

/// <summary>The draw benchmark's load: a camera over 300 sprites in columns, as pieces stand on a board, and a canvas of 150 labels.</summary>
public static class DrawBenchScene
{
    public const int Sprites = 300;
    public const int Texts = 150;

    public static void Build(SceneGraph scene)
    {
        BuildBoard(scene);
        var canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        for (int i = 0; i < Texts; i++)
        {
            var label = canvas.CreateChild($"Label {i}");
            PlaceInGrid(label, i);
            // Built outside the lambda because the loop variable is shared by all closures, while
            // this local is new on each pass.
            string words = $"Level {i + 1}";
            label.AddComponent<Text>(t => { t.text = words; t.fontSize = 36; t.color = Color.white; });
        }
    }

    /// <summary>A camera over <see cref="Sprites"/> sprites standing in ten columns.</summary>
    public static void BuildBoard(SceneGraph scene)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.orthographicSize = 9.6f);

        var textures = new Texture[6];
        for (int t = 0; t < textures.Length; t++) textures[t] = Stripes(t);
        var board = scene.CreateNode("Board");
        for (int i = 0; i < Sprites; i++)
        {
            // Piece 37 gets column 7, row 3, so it stands at (2.5, 6.35). The last row, 29, is at
            // y -7.95, inside the camera's half-height of 9.6; from row 32 on, pieces would reach
            // its lower edge.
            int column = i % 10, row = i / 10;
            var piece = board.CreateChild($"Piece {i}");
            piece.localPosition = new Vector3(-4.5f + column, 8 - row * 0.55f, 0);
            piece.localScale = new Vector3(1.5f, 0.8f, 1);
            var texture = textures[i % textures.Length];
            // Eight strips of 16 pixels fill the 128-pixel texture exactly, so the source
            // rectangle stays inside it.
            int strip = i % 8;
            piece.AddComponent<SpriteRenderer>(r =>
            {
                r.sprite = new Sprite(texture, new Rect(0, strip * 16, 128, 16), pixelsPerUnit: 128);
                r.sortingOrder = i % 3;
            });
        }
    }

    /// <summary>Cell <paramref name="index"/> of a five-column grid of 200x56 widgets from the bottom-left corner.</summary>
    public static void PlaceInGrid(Node widget, int index)
    {
        // Index 7 gives column 2, row 1, at (540, 122). The steps of 215 and 62 leave gaps of 15
        // and 6 between widgets.
        int column = index % 5, row = index / 5;
        widget.AddComponent<RectTransform>(rt =>
        {
            rt.anchorMin = rt.anchorMax = Vector2.Zero;
            rt.anchoredPosition = new Vector2(110 + column * 215, 60 + row * 62);
            rt.sizeDelta = new Vector2(200, 56);
        });
    }

    /// <summary>A 128x128 picture of eight coloured bands, so each strip of it looks different.</summary>
    private static Texture Stripes(int seed)
    {
        const int size = 128;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            int band = y / 16;
            // For seeds 0 to 5 the channels peak at 235, 200 and 190, so no cast wraps.
            byte r = (byte)(60 + 25 * ((band + seed) % 8)), g = (byte)(200 - 20 * band), b = (byte)(90 + 20 * seed);
            for (int x = 0; x < size; x++)
            {
                int o = (y * size + x) * 4;
                byte shade = (byte)(x * 255 / size);
                pixels[o] = (byte)((r + shade) / 2);
                pixels[o + 1] = g;
                pixels[o + 2] = b;
                pixels[o + 3] = 255;
            }
        }
        return new Texture(size, size, pixels, $"bench stripes {seed}");
    }
}
