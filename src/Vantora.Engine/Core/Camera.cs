using System.Numerics;

namespace Vantora.Engine.Core;

/// <summary>
/// A perspective view of the scene, looking along its transform's <see cref="Transform.forward"/>
/// (−z) with <see cref="Transform.up"/> up. The host draws the 3D scene through <see cref="main"/>,
/// behind the UI. Main thread only.
/// </summary>
public sealed class Camera : Component
{
    private static readonly List<Camera> live = [];

    /// <summary>The camera the scene is drawn through: the first live one, or null.</summary>
    public static Camera? main => live.Count > 0 ? live[0] : null;

    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    /// <summary>Distance in world units before which nothing is drawn.</summary>
    public float nearClipPlane { get; set; } = 0.3f;

    /// <summary>Distance in world units beyond which nothing is drawn.</summary>
    public float farClipPlane { get; set; } = 1000f;

    /// <summary>What the window shows where nothing is drawn.</summary>
    public Color backgroundColor { get; set; } = new(0.09f, 0.10f, 0.12f);

    /// <summary>Width over height of the window.</summary>
    public float aspect => Screen.height == 0 ? 1f : Screen.width / (float)Screen.height;

    /// <summary>World to camera space.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var position = transform.position;
            return Matrix4x4.CreateLookAt(position, position + transform.forward, transform.up);
        }
    }

    /// <summary>Camera space to clip space (depth 0 at the near plane, 1 at the far plane).</summary>
    public Matrix4x4 projectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathF.PI / 180f, aspect, nearClipPlane, farClipPlane);

    /// <summary>
    /// Where a world point lands: x and y in window pixels from the bottom-left corner, z its
    /// distance in front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), projectionMatrix);
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        return new Vector3(((clip.X / w) + 1f) / 2f * Screen.width, ((clip.Y / w) + 1f) / 2f * Screen.height, -view.Z);
    }

    /// <summary>Whether any part of the box lies inside the view frustum.</summary>
    public bool CanSee(Bounds box)
    {
        var m = worldToCameraMatrix * projectionMatrix;
        Span<Vector4> planes =
        [
            Column(m, 3) + Column(m, 0), // left
            Column(m, 3) - Column(m, 0), // right
            Column(m, 3) + Column(m, 1), // bottom
            Column(m, 3) - Column(m, 1), // top
            Column(m, 2), // near (depth runs 0..w)
            Column(m, 3) - Column(m, 2), // far
        ];
        foreach (var plane in planes)
        {
            var normal = new Vector3(plane.X, plane.Y, plane.Z);

            // The corner furthest along the plane's inward normal; if even it is outside, the box is.
            var farthest = new Vector3(
                normal.X >= 0f ? box.max.X : box.min.X,
                normal.Y >= 0f ? box.max.Y : box.min.Y,
                normal.Z >= 0f ? box.max.Z : box.min.Z);
            if (Vector3.Dot(normal, farthest) + plane.W < 0f)
            {
                return false;
            }
        }

        return true;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => live.Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => live.Remove(this);

    private static Vector4 Column(Matrix4x4 m, int index) => index switch
    {
        0 => new Vector4(m.M11, m.M21, m.M31, m.M41),
        1 => new Vector4(m.M12, m.M22, m.M32, m.M42),
        2 => new Vector4(m.M13, m.M23, m.M33, m.M43),
        _ => new Vector4(m.M14, m.M24, m.M34, m.M44),
    };
}
