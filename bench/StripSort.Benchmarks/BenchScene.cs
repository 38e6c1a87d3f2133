/*
 * Puts a fixed mix of drawing work into the scene it is given. The sprite board comes from
 * DrawBenchScene; the widgets are then laid out by the same class's grid placement under a new
 * canvas node. Widget kinds cycle by index, so 150 widgets give 50 of each.
 */
using StripSort.Desktop.Bench;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Scene;
using StripSort.Engine.Widgets;

namespace StripSort.Benchmarks;

/// <summary>A game-view sized scene: the draw benchmark's board of 300 sprites, and a canvas of 150 widgets (labels, panels, buttons).</summary>
public static class BenchScene
{
    public const int Sprites = DrawBenchScene.Sprites;
    public const int Widgets = 150;

    public static void Build(SceneGraph scene)
    {
        DrawBenchScene.BuildBoard(scene);
        var canvas = scene.CreateNode("Canvas");
        canvas.AddComponent<Canvas>();
        var labels = new string[Widgets];
        for (int i = 0; i < Widgets; i++) labels[i] = $"Label {i}";
        for (int i = 0; i < Widgets; i++)
        {
            // The Text callback below captures the loop variable itself, not a copy, so it must
            // run before i moves on.
            var w = canvas.CreateChild($"Widget {i}");
            DrawBenchScene.PlaceInGrid(w, i);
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
