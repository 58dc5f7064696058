using System.Numerics;

namespace Vantora.Engine.Core;

/// <summary>A unit cube centred on its object, turned and scaled with the object's transform.</summary>
public sealed class CubeRenderer : Renderer
{
    /// <inheritdoc />
    public override Bounds bounds
    {
        get
        {
            Span<Vector3> corners = stackalloc Vector3[8];
            GetWorldCorners(corners);
            return Bounds.FromPoints(corners);
        }
    }

    /// <summary>
    /// The eight corners in world space. Corner i has x = +0.5 when bit 0 of i is set (else −0.5),
    /// y from bit 1 and z from bit 2.
    /// </summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 8)
        {
            throw new ArgumentException("Eight corners are needed.", nameof(corners));
        }

        var toWorld = transform.localToWorldMatrix;
        for (var i = 0; i < 8; i++)
        {
            var local = new Vector3((i & 1) == 0 ? -0.5f : 0.5f, (i & 2) == 0 ? -0.5f : 0.5f, (i & 4) == 0 ? -0.5f : 0.5f);
            corners[i] = Vector3.Transform(local, toWorld);
        }
    }
}
