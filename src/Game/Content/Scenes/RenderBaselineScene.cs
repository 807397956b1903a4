/*
 * Fills a scene with a fixed, repeatable rendering load: one scaled plane, one sun, a grid of
 * cubes and a handful of interface widgets. Build does it in a single pass and uses no random
 * values, so each run creates the same objects in the same places, and draw times from different
 * runs can be compared.
 */
using System.Numerics;
using DustCommando.Engine;
using DustCommando.Platform;

namespace DustCommando.Game.Content;

/// <summary>
/// The yardstick the playground's draw time is compared with: 500 separately lit cubes on a plane
/// under a sun, with a HUD-sized interface on top, and nothing else.
/// </summary>
public static class RenderBaselineScene
{
    public const string Name = "RenderBaseline";
    public const int Meshes = 500;

    public static void Build(Scene scene)
    {
        scene.Render.Sky = new SkyStyle();
        var ground = scene.CreateObject("Ground");
        ground.LocalScale = new Vector3(200, 1, 200);
        ground.AddComponent<MeshRenderer>(r => { r.Shape = MeshShape.Plane; r.Color = new Color(0.7f, 0.62f, 0.45f); });
        var sun = scene.CreateObject("Sun");
        sun.LocalEulerAngles = new Vector3(50, -30, 0);
        sun.AddComponent<Light>();
        for (int i = 0; i < Meshes; i++)
        {
            var o = scene.CreateObject("Cube " + i);
            // Lays the cubes in rows of 25, 3 apart: x runs from -36 to 36, and the 20 rows run
            // from z = 6 to z = 63. Cube 27, for example, lands at (-30, 0.5, 9).
            o.Position = new Vector3((i % 25 - 12) * 3f, 0.5f, 6 + (i / 25) * 3f);
            o.AddComponent<MeshRenderer>(r => r.Color = new Color(0.3f + (i % 7) * 0.1f, 0.4f, 0.5f));
        }
        var cam = scene.CreateObject("MainCamera");
        cam.Position = new Vector3(0, 6, -8);
        cam.LocalEulerAngles = new Vector3(20, 0, 0);
        cam.AddComponent<Camera>(c => c.FieldOfView = 65);
        var canvas = UiBuilder.Canvas(scene, "HUD");
        UiBuilder.Panel(canvas.Owner, "Health", Place.TopLeft(20, 18, 300, 44), new Color(0, 0, 0, 0.45f), 8);
        UiBuilder.Label(canvas.Owner, "Ammo", Place.Right(24, -30, 190, 56), "30 / 150", 30);
        // The x offset doubles as the name suffix, so the x values must differ for the names to
        // stay unique.
        foreach (var (x, y) in new[] { (70f, 70f), (245f, 60f), (345f, 40f), (235f, 165f), (85f, 250f) })
            UiBuilder.TouchButton(canvas.Owner, "B" + x, Place.BottomRight(x, y, 86, 86), InputAction.Jump, GameIcons.Jump);
        UiBuilder.TouchPad(canvas.Owner, "Move", Place.BottomLeft(60, 50, 230, 230));
    }
}
