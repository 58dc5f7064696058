using System.Numerics;
using Raylib_cs;
using Vantora.Engine.Core;
using Camera = Vantora.Engine.Core.Camera;

namespace Vantora.Engine.Host;

/// <summary>
/// Draws the 3D scene through the main camera: every live cube as twelve triangles, each face
/// shaded by a fixed light from the upper left front so the shape reads. Main thread, between
/// BeginDrawing and EndDrawing, before the UI.
/// </summary>
internal sealed class ScenePainter
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, 0.8f, 0.6f));

    // Corner indices of the six faces (bit 0 = x, bit 1 = y, bit 2 = z), in any winding; it is fixed per face below.
    private static readonly int[][] Faces =
    [
        [0, 2, 6, 4], [1, 5, 7, 3], [0, 4, 5, 1], [2, 3, 7, 6], [0, 1, 3, 2], [4, 6, 7, 5],
    ];

    private readonly Vector3[] corners = new Vector3[8];

    public void Paint(Camera camera)
    {
        var transform = camera.transform;
        var view = new Camera3D
        {
            Position = transform.position,
            Target = transform.position + transform.forward,
            Up = transform.up,
            FovY = camera.fieldOfView,
            Projection = CameraProjection.Perspective,
        };
        Raylib.BeginMode3D(view);
        foreach (var renderer in Renderer.all)
        {
            if (renderer is CubeRenderer cube)
            {
                PaintCube(cube);
            }
        }

        Raylib.EndMode3D();
    }

    private void PaintCube(CubeRenderer cube)
    {
        var color = cube.material.color;
        if (color.a <= 0f)
        {
            return;
        }

        cube.GetWorldCorners(corners);
        var center = (corners[0] + corners[7]) / 2f;
        foreach (var face in Faces)
        {
            var a = corners[face[0]];
            var b = corners[face[1]];
            var c = corners[face[2]];
            var d = corners[face[3]];
            var normal = Vector3.Cross(b - a, c - a);
            if (normal.LengthSquared() < 1e-12f)
            {
                continue; // a cube squashed flat along this face's axis
            }

            normal = Vector3.Normalize(normal);
            var outward = ((a + c) / 2f) - center;
            if (Vector3.Dot(normal, outward) < 0f)
            {
                // Counter-clockwise seen from outside is what the card draws; turn the face round.
                (b, d) = (d, b);
                normal = -normal;
            }

            var light = 0.55f + (0.45f * MathF.Max(0f, Vector3.Dot(normal, LightDirection)));
            var shaded = UIPainter.ToRaylib(color with { r = color.r * light, g = color.g * light, b = color.b * light });
            Raylib.DrawTriangle3D(a, b, c, shaded);
            Raylib.DrawTriangle3D(a, c, d, shaded);
        }
    }
}
