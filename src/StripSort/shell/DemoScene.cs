/*
 * Fills a scene graph with a camera, five coloured bars and the title overlay, using code alone
 * and no level data. Build makes one pass and keeps no reference to the nodes it creates.
 */
using System.Numerics;
using StripSort.Engine.Mathematics;
using StripSort.Engine.Rendering;
using StripSort.Engine.Scene;

namespace StripSort.shell;

/// <summary>A first scene that exercises the stack end to end until the game's own scene replaces it.</summary>
public static class DemoScene
{
    public static void Build(SceneGraph scene)
    {
        var cam = scene.CreateNode("Main Camera");
        cam.localPosition = new Vector3(0, 0, -10);
        cam.AddComponent<Camera>(c => c.orthographicSize = 9.6f);
        var white = Texture.Solid();
        var colors = new[] { "#ff7a59", "#ffc23d", "#4cc38a", "#3da5ff", "#a77bff" };
        for (int i = 0; i < colors.Length; i++)
        {
            var piece = scene.CreateNode($"Piece {i}");
            // Steps of 1.5 from 3 put the five bars at 3, 1.5, 0, -1.5 and -3, centred on the
            // camera's y of 0; another colour would upset that balance.
            piece.localPosition = new Vector3(0, 3 - i * 1.5f, 0);
            piece.localScale = new Vector3(600, 140, 1);
            piece.AddComponent<SpriteRenderer>(r => { r.sprite = Sprite.Whole(white, 100); r.color = Color.FromHex(colors[i]); r.sortingOrder = 1; });
        }
        scene.CreateNode("Overlay").AddComponent<DemoOverlay>();
    }
}
