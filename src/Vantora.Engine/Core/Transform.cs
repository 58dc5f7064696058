using System.Numerics;

namespace Vantora.Engine.Core;

/// <summary>
/// Position, rotation and scale of a scene object, relative to its parent. Every object has one;
/// it is created with the object and not added as a separate component.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> children = [];

    /// <summary>The parent; null at the top of the hierarchy.</summary>
    public Transform? parent { get; private set; }

    /// <summary>The position relative to the parent.</summary>
    public Vector3 localPosition { get; set; }

    /// <summary>The rotation relative to the parent.</summary>
    public Quaternion localRotation { get; set; } = Quaternion.Identity;

    /// <summary>The scale relative to the parent.</summary>
    public Vector3 localScale { get; set; } = Vector3.One;

    /// <summary>How many children the transform has.</summary>
    public int childCount => children.Count;

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public Transform root => parent == null ? this : parent.root;

    /// <summary>Local-to-world matrix: scale, then rotation, then translation, then the parent's.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            // Vectors are rows here, so the leftmost factor applies first: with scale 2 and
            // translation (5, 0, 0), the point (1, 0, 0) becomes (2, 0, 0), then (7, 0, 0).
            var local = Matrix4x4.CreateScale(localScale) *
                        Matrix4x4.CreateFromQuaternion(localRotation) *
                        Matrix4x4.CreateTranslation(localPosition);
            return parent == null ? local : local * parent.localToWorldMatrix;
        }
    }

    /// <summary>The position in world space.</summary>
    public Vector3 position
    {
        get => parent == null ? localPosition : Vector3.Transform(localPosition, parent.localToWorldMatrix);
        set
        {
            if (parent == null)
            {
                localPosition = value;
                return;
            }

            Matrix4x4.Invert(parent.localToWorldMatrix, out var toLocal);
            localPosition = Vector3.Transform(value, toLocal);
        }
    }

    /// <summary>The rotation in world space.</summary>
    public Quaternion rotation
    {
        get => parent == null ? localRotation : localRotation * parent.rotation;
        set => localRotation = parent == null ? value : value * Quaternion.Inverse(parent.rotation);
    }

    /// <summary>The scale in world space: its own times its parents'.</summary>
    public Vector3 lossyScale => parent == null ? localScale : localScale * parent.lossyScale;

    /// <summary>The transform's forward direction in world space (-Z).</summary>
    public Vector3 forward => Vector3.Transform(-Vector3.UnitZ, rotation);

    /// <summary>The transform's right direction in world space.</summary>
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    /// <summary>The transform's up direction in world space.</summary>
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>The child at <paramref name="index"/>.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>The children, in order.</summary>
    public IReadOnlyList<Transform> Children => children;

    /// <summary>Moves this transform under another parent (null for a root), keeping its local values.</summary>
    public void SetParent(Transform? newParent)
    {
        if (newParent == parent)
        {
            return;
        }

        // Checked before any link changes, so a refused move leaves the tree as it was. A loop
        // would make root and the world values recurse without end.
        for (var ancestor = newParent; ancestor != null; ancestor = ancestor.parent)
        {
            if (ancestor == this)
            {
                throw new ArgumentException("A transform cannot become a child of itself or of its own children.", nameof(newParent));
            }
        }

        parent?.children.Remove(this);
        parent = newParent;
        newParent?.children.Add(this);
        // Comes last, so that the object sees both ends of the new link in place.
        gameObject.OnParentChanged();
    }

    /// <summary>A direct child with that name, or null.</summary>
    public Transform? Find(string childName) => children.FirstOrDefault(c => c.gameObject.name == childName);

    /// <summary>The transform's place among its parent's children; 0 without a parent.</summary>
    public int GetSiblingIndex() => parent?.children.IndexOf(this) ?? 0;

    /// <summary>Moves the transform to <paramref name="index"/> among its parent's children (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null)
        {
            return;
        }

        parent.children.Remove(this);
        // The removal has already shortened the list, so Count is the last valid slot: of three
        // children, moving one to index 5 clamps to 2, the end.
        parent.children.Insert(Math.Clamp(index, 0, parent.children.Count), this);
    }

    /// <summary>Moves the transform to the end of its parent's children.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves the transform to the front of its parent's children.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Turns the transform by <paramref name="eulerDegrees"/> (degrees about X, Y and Z) in its own space.</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        var toRadians = MathF.PI / 180f;
        localRotation *= Quaternion.CreateFromYawPitchRoll(eulerDegrees.Y * toRadians, eulerDegrees.X * toRadians, eulerDegrees.Z * toRadians);
    }

    /// <summary>
    /// Unlike SetParent, this does not call OnParentChanged.
    /// </summary>
    internal void DetachFromParent()
    {
        parent?.children.Remove(this);
        parent = null;
    }
}
