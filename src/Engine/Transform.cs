/*
 * Stores only a local pose per object and works out world values on demand by recursing through
 * parentTransform, so moving a parent moves its descendants at once. The world setters run the
 * other way, turning a world value into a local one through the parent's inverse. A link has two
 * halves, the child's parentTransform and the parent's children list, which must change together.
 * SetParent does that, refuses cycles, since the upward walks would never end in one, and then
 * informs the scenes and the lifecycle.
 */
namespace Engine;

// Position, rotation and scale of a scene object relative to its parent; left-handed, Y up.
public sealed class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parentTransform;
    private Quaternion localRotationValue = Quaternion.identity;

    public Vector3 localPosition { get; set; }
    public Vector3 localScale { get; set; } = Vector3.one;

    public Quaternion localRotation
    {
        get => localRotationValue;
        // Rotation writes from Rotate, LookAt and the world setters all end here, so rounding
        // error does not build up over repeated products.
        set => localRotationValue = value.normalized;
    }

    internal IReadOnlyList<Transform> Children => children;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 position
    {
        get => parentTransform is null ? localPosition : parentTransform.TransformPoint(localPosition);
        // With an unrotated parent at (10,0,0) and scale 2, setting (14,0,0) stores (2,0,0), which
        // the getter maps back to 14.
        set => localPosition = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => parentTransform is null ? localRotationValue : parentTransform.rotation * localRotationValue;
        // World rotation is parent * local, so the parent's inverse goes on the left to leave the
        // local part.
        set => localRotation = parentTransform is null ? value : Quaternion.Inverse(parentTransform.rotation) * value;
    }

    public Vector3 eulerAngles
    {
        get => rotation.eulerAngles;
        set => rotation = Quaternion.Euler(value);
    }

    public Vector3 localEulerAngles
    {
        get => localRotationValue.eulerAngles;
        set => localRotation = Quaternion.Euler(value);
    }

    // World scale without skew: the product of the local scales up the chain.
    public Vector3 lossyScale => parentTransform is null ? localScale : Vector3.Scale(parentTransform.lossyScale, localScale);

    public Vector3 right
    {
        get => rotation * Vector3.right;
        // Replaces the whole rotation, so any earlier roll about this axis is lost.
        set => rotation = Quaternion.FromToRotation(Vector3.right, value);
    }

    public Vector3 up
    {
        get => rotation * Vector3.up;
        set => rotation = Quaternion.FromToRotation(Vector3.up, value);
    }

    public Vector3 forward
    {
        get => rotation * Vector3.forward;
        set => rotation = Quaternion.LookRotation(value);
    }

    /// <summary>
    /// The parent's matrix stands on the left so that the local scale, rotation and translation
    /// apply first, in the same order as TransformPoint.
    /// </summary>
    public Matrix4x4 localToWorldMatrix =>
        parentTransform is null
            ? Matrix4x4.TRS(localPosition, localRotationValue, localScale)
            : parentTransform.localToWorldMatrix * Matrix4x4.TRS(localPosition, localRotationValue, localScale);

    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 TransformPoint(Vector3 p)
    {
        // Scale, then rotate, then move: with scale 2, no rotation and position (1,0,0), the point
        // (3,0,0) becomes (7,0,0) in the parent's space.
        var w = localRotationValue * Vector3.Scale(p, localScale) + localPosition;
        return parentTransform is null ? w : parentTransform.TransformPoint(w);
    }

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        // Undoes the outermost ancestor first, then this object's move, rotation and scale, the
        // exact reverse of TransformPoint.
        var q = parentTransform is null ? p : parentTransform.InverseTransformPoint(p);
        return Divide(Quaternion.Inverse(localRotationValue) * (q - localPosition), localScale);
    }

    // Position and rotation only, as cameras see the world.
    internal Vector3 TransformPointUnscaled(Vector3 p) => position + rotation * p;

    /// <summary>
    /// Directions only rotate, so scale and position leave their length alone.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;

    public Vector3 TransformVector(Vector3 v)
    {
        // Unlike a point, a vector takes no position, only scale and rotation at each level.
        var w = localRotationValue * Vector3.Scale(v, localScale);
        return parentTransform is null ? w : parentTransform.TransformVector(w);
    }

    public Vector3 InverseTransformVector(Vector3 v)
    {
        var q = parentTransform is null ? v : parentTransform.InverseTransformVector(v);
        return Divide(Quaternion.Inverse(localRotationValue) * q, localScale);
    }

    /// <summary>
    /// An axis with zero scale yields 0 instead of infinity or NaN: (4,6,8) divided by (2,0,4)
    /// gives (2,0,2).
    /// </summary>
    private static Vector3 Divide(Vector3 v, Vector3 s) =>
        new(s.x == 0f ? 0f : v.x / s.x, s.y == 0f ? 0f : v.y / s.y, s.z == 0f ? 0f : v.z / s.z);

    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    /// <summary>
    /// Self goes through TransformDirection, so the distance moved is in world units whatever the
    /// object's scale.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self) =>
        position += relativeTo == Space.World ? translation : TransformDirection(translation);

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Quaternion.Euler(eulers);
        // Multiplying on the right turns about the object's own axes, on the left about the
        // world's.
        if (relativeTo == Space.Self) localRotation = localRotationValue * q;
        else rotation = q * rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) localRotation = localRotationValue * Quaternion.AngleAxis(angle, axis);
        else rotation = Quaternion.AngleAxis(angle, axis) * rotation;
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.AngleAxis(angle, axis);
        // The offset from the point and the object's rotation turn by the same q; half a turn
        // about Y around the origin takes (1,0,0) to (-1,0,0).
        position = point + q * (position - point);
        rotation = q * rotation;
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.up);
    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.position, worldUp);
    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.up);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var direction = worldPosition - position;
        // A target within about 1E-6 units gives no usable direction, so the rotation stays as it
        // was.
        if (direction.sqrMagnitude > 1E-12f) rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    // worldPositionStays keeps the world position, rotation and (unskewed) scale; otherwise the local pose is kept.
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        // Setting the same parent again changes nothing, not even the sibling order.
        if (ReferenceEquals(newParent, parentTransform)) return;
        // Starts at newParent itself, so parenting an object to itself is refused too.
        for (var t = newParent; t is not null; t = t.parentTransform)
        {
            if (ReferenceEquals(t, this))
            {
                Debug.LogError($"Cannot make {name} a child of its own descendant {newParent!.name}.");
                return;
            }
        }
        // Must be read before the link changes, because these getters go through parentTransform.
        var worldPos = position;
        var worldRot = rotation;
        var worldScale = lossyScale;
        var oldParent = parentTransform;
        oldParent?.children.Remove(this);
        parentTransform = newParent;
        // The object becomes the last sibling under its new parent.
        newParent?.children.Add(this);
        World.Current.Scenes.Reparented(gameObject, oldParent, newParent);
        if (worldPositionStays)
        {
            // These setters convert through the new parent, so they must follow the relinking; a
            // world scale of 4 under a parent of scale 2 becomes a local 2.
            rotation = worldRot;
            position = worldPos;
            localScale = newParent is null ? worldScale : Divide(worldScale, newParent.lossyScale);
        }
        World.Current.Lifecycle.RefreshActive(gameObject);
    }

    /// <summary>
    /// Cuts both halves of the link only: the local pose is kept unconverted, and neither the
    /// scenes nor the lifecycle are told.
    /// </summary>
    internal void DetachFromParent()
    {
        parentTransform?.children.Remove(this);
        parentTransform = null;
    }

    /// <summary>
    /// An object without a parent takes its index from the scene's list of roots.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.scene.IndexOfRoot(gameObject);

    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null)
        {
            gameObject.scene.MoveRoot(gameObject, index);
            return;
        }
        var list = parentTransform.children;
        // Removal comes first so that Count is the end position: among three siblings,
        // int.MaxValue clamps to 2 and the object goes last.
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>
    /// The walk starts at this object, so it counts as a child of itself; a null ancestor gives
    /// false.
    /// </summary>
    public bool IsChildOf(Transform? ancestor)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (ReferenceEquals(t, ancestor)) return true;
        return false;
    }

    // A direct child by name, or a path "a/b/c" through the children.
    public Transform? Find(string path)
    {
        var current = this;
        // Each part goes down one level to the first child of that name; a part without a match
        // ends the search with null.
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.children)
            {
                if (child.name == part)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from the list.
        foreach (var child in children.ToArray()) child.SetParent(null, true);
    }
}
