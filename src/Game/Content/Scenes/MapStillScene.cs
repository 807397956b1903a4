using System.Globalization;
using System.Numerics;
using DustCommando.Engine;

namespace DustCommando.Game.Content;

/// <summary>
/// A still of one mode's map for its card on the mode panel: the map's own world (ground, buildings,
/// walls, sun, sky and fog) seen from a vantage point above its edge, looking over the middle. The
/// executable renders it once into a picture named <see cref="PictureName"/>; the card paints that.
/// </summary>
public static class MapStillScene
{
    public const string Prefix = "map-still-";
    /// <summary>Pixels of the still: the aspect of a mode card's art box.</summary>
    public const int Width = 560, Height = 420;

    /// <summary>
    /// Where the camera stands and what it looks at, in the map's local units, per mode: high over a
    /// corner of the playable square, so the buildings stand out against the ground and the sky.
    /// </summary>
    private static readonly (Vector3 eye, Vector3 look)[] Vantage =
    [
        (new Vector3(-70, 42, -120), new Vector3(-5, 0, -40)),
        (new Vector3(85, 40, -105), new Vector3(10, 0, -10)),
        (new Vector3(-80, 38, -95), new Vector3(-5, 0, -10)),
    ];

    public static string PictureName(int mode) => Prefix + mode.ToString(CultureInfo.InvariantCulture);

    /// <summary>The mode a picture name stands for; null for any other name.</summary>
    public static int? ModeOf(string name) =>
        name.StartsWith(Prefix, StringComparison.Ordinal) && int.TryParse(name.AsSpan(Prefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int m) && m is >= 1 and <= 3
            ? m : null;

    public static void Build(Scene scene, int mode)
    {
        var map = Maps.ForMode(mode);
        var template = EnvironmentBuilder.CreateTemplate(scene.Host, map);
        scene.Host.Instantiate(template, map.Origin, Quaternion.Identity);
        EnvironmentBuilder.ApplySkyAndFog(scene.Render, map);
        if (map.Fog)
        {
            // from up here the mission's haze would swallow the map: a thinner one keeps the far side soft
            scene.Render.FogStart = 110;
            scene.Render.FogEnd = 460;
        }
        var (eye, look) = Vantage[mode - 1];
        var at = map.Origin + eye with { Y = eye.Y + map.HeightAt(eye.X, eye.Z) };
        var target = map.Origin + look with { Y = look.Y + map.HeightAt(look.X, look.Z) };
        var cam = scene.CreateObject("Main Camera");
        cam.Position = at;
        cam.Rotation = MathX.LookRotation(Vector3.Normalize(target - at), Vector3.UnitY);
        cam.AddComponent<Camera>(c => { c.FieldOfView = 50; c.Far = 700; });
    }
}
