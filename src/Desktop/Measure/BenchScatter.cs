/*
 * Adds a chosen number of renderers under one root object, deriving each one's place, size, turn,
 * shape and colour from its index, so equal counts give equal layouts. Without an active scene it
 * adds nothing.
 */
using Hearthwood.Engine;

namespace Hearthwood.Desktop;

/// <summary>Scatters extra lit objects over the ground of the active scene, for measuring the renderer.</summary>
internal static class BenchScatter
{
    private static readonly PrimitiveShape[] Shapes = [PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule];

    public static void Spawn(int count)
    {
        var scene = SceneManager.activeScene;
        if (scene == null) return;
        var root = scene.CreateObject("Bench Objects");
        // A sunflower spiral spreads them evenly over a disc without any randomness.
        var golden = MathF.PI * (3f - MathF.Sqrt(5f));
        for (var i = 0; i < count; i++)
        {
            // The square root gives each object an equal share of the disc's area: with a count of
            // 100 the radius runs from about 0.64 to 8.98.
            var radius = 9f * MathF.Sqrt((i + 0.5f) / count);
            var angle = i * golden;
            var o = scene.CreateObject($"Bench {i}");
            o.transform.SetParent(root.transform, false);
            // Cycles through five sizes from 0.25 to 0.45; indices 0, 1 and 2 give 0.25, 0.35 and
            // 0.45.
            var size = 0.25f + 0.2f * ((i * 7) % 5) / 4f;
            o.transform.localPosition = new Vector3(radius * MathF.Cos(angle), size, radius * MathF.Sin(angle));
            o.transform.localScale = new Vector3(size, size * 1.4f, size);
            o.transform.localRotation = Mathf.Euler(new Vector3(0f, i * 37f % 360f, 0f));
            var r = o.AddComponent<Renderer>();
            r.shape = Shapes[i % Shapes.Length];
            r.color = Color.Lerp(new Color(0.95f, 0.55f, 0.3f), new Color(0.35f, 0.6f, 0.95f), (i % 11) / 10f);
        }
    }
}
