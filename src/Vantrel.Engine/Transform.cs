using System.Numerics;

namespace Vantrel.Engine;

/// <summary>
/// Position, rotation and scale, local to an optional parent. The world is left-handed with y up: an
/// unrotated object faces +z, with +x to its right and +y up. Points are row vectors multiplied from
/// the left, as in <see cref="System.Numerics"/>.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;

    internal Transform(SceneObject obj)
    {
        sceneObject = obj;
    }

    public SceneObject sceneObject { get; }
    public Vector3 localPosition = Vector3.Zero;
    public Quaternion localRotation = Quaternion.Identity;
    public Vector3 localScale = Vector3.One;

    public IReadOnlyList<Transform> Children => children;

    public Transform? parent
    {
        get => parentTransform;
        set
        {
            if (value == parentTransform)
            {
                return;
            }
            for (var p = value; p != null; p = p.parentTransform)
            {
                if (p == this)
                {
                    throw new InvalidOperationException("a transform cannot be its own ancestor");
                }
            }
            parentTransform?.children.Remove(this);
            parentTransform = value;
            value?.children.Add(this);
        }
    }

    /// <summary>Local to world: scale, then rotation, then translation, then the parent's.</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation)
                * Matrix4x4.CreateTranslation(localPosition);
            return parentTransform == null ? local : local * parentTransform.localToWorldMatrix;
        }
    }

    public Vector3 position
    {
        get => parentTransform == null ? localPosition : Vector3.Transform(localPosition, parentTransform.localToWorldMatrix);
        set
        {
            if (parentTransform == null)
            {
                localPosition = value;
                return;
            }
            Matrix4x4.Invert(parentTransform.localToWorldMatrix, out var inverse);
            localPosition = Vector3.Transform(value, inverse);
        }
    }

    public Quaternion rotation
    {
        get => parentTransform == null ? localRotation : Quaternion.Normalize(parentTransform.rotation * localRotation);
        set => localRotation = parentTransform == null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, localToWorldMatrix);

    /// <summary>Turns about the object's own axes: z first, then x, then y (degrees).</summary>
    public void Rotate(Vector3 eulerDegrees)
    {
        localRotation = Quaternion.Normalize(localRotation * EulerRotation(eulerDegrees));
    }

    /// <summary>Turns about one of the object's own axes by an angle in degrees.</summary>
    public void Rotate(Vector3 axis, float degrees)
    {
        localRotation = Quaternion.Normalize(localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), degrees * MathF.PI / 180f));
    }

    /// <summary>The rotation of Euler angles in degrees, applied z, then x, then y.</summary>
    public static Quaternion EulerRotation(Vector3 eulerDegrees)
    {
        const float toRad = MathF.PI / 180f;
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, eulerDegrees.X * toRad);
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, eulerDegrees.Y * toRad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, eulerDegrees.Z * toRad);
        return qy * qx * qz;
    }

    /// <summary>Moves along the object's own axes.</summary>
    public void Translate(Vector3 localOffset)
    {
        position += Vector3.Transform(localOffset, rotation);
    }

    /// <summary>
    /// Turns the object so its forward axis points at <paramref name="target"/> with its up axis towards
    /// <paramref name="worldUp"/>. Never produces NaN: standing on the target keeps the rotation, and a view
    /// along the up direction takes its right axis from the current rotation.
    /// </summary>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var toTarget = target - position;
        if (!IsFinite(toTarget) || toTarget.Length() < 1e-6f)
        {
            return;
        }
        var f = Vector3.Normalize(toTarget);
        var r = Vector3.Cross(worldUp, f);
        if (!(r.Length() >= 1e-6f))
        {
            var current = right;
            r = current - Vector3.Dot(current, f) * f;
            if (!(r.Length() >= 1e-6f))
            {
                r = Vector3.UnitX - Vector3.Dot(Vector3.UnitX, f) * f;
                if (!(r.Length() >= 1e-6f))
                {
                    r = Vector3.UnitY - Vector3.Dot(Vector3.UnitY, f) * f;
                }
            }
        }
        r = Vector3.Normalize(r);
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0,
            u.X, u.Y, u.Z, 0,
            f.X, f.Y, f.Z, 0,
            0, 0, 0, 1);
        rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
