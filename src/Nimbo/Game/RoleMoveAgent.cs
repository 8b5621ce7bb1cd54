/*
 * Turns requested offsets into moves of the root and its stilt. Bind finds or adds the agent, then
 * SetMode reads the shape from the root's collider, makes the stilt if needed and stores the
 * delegates that Move and CrossMove call; until then both throw. The stilt modes place the stilt
 * by physics first and derive the root's position from it. In the capsule-cast mode, Move and
 * CrossMove hand over to each other through IsCapsuleCastJumpMove and the sign of StiltHeight, so
 * those two must change together.
 */
using System;
using System.Collections.Generic;
using System.Globalization;
using EditorSupport;
using NimboEngine;
using Debug = NimboEngine.Debug;

namespace Lua4Nimbo;

/// <summary>
/// Moves a role under script control. What collides with the world is the stilt, a sibling object the agent
/// makes: it stays on walkable ground and the root stands <see cref="StiltHeight"/> above it, which carries
/// jumps, falls and lifts. The moves of each mode are chosen once by <see cref="SetMode"/>.
/// </summary>
public partial class RoleMoveAgent : OstraBehaviour, ISetUpOnWake
{
    public const float UpriseError = 0.1f;

    /// <summary>
    /// Layers that the downward casts accept as ground; at 0 they find none.
    /// </summary>
    public static int WalkableMask;
    /// <summary>
    /// Vertical step given to the stilt when a ground move has no downward offset. It keeps the
    /// stilt pressed to the ground while the requested rise goes into StiltHeight.
    /// </summary>
    public static int GravityOffset = -1;
    public static int PositionError = 10;
    /// <summary>
    /// Upper limit for the height above ground; zero or less means no limit.
    /// </summary>
    public static int MaxStiltHeight;
    /// <summary>
    /// How far below an airborne role CapsuleCastCrossMove looks for ground.
    /// </summary>
    public static int MaxHeightDistance = 100;
    /// <summary>
    /// One buffer shared by all agents for the ground raycasts: each query overwrites it and at
    /// most ten hits are kept, so read the results before the next query.
    /// </summary>
    public static readonly RaycastHit[] Hits = new RaycastHit[10];

    public GameObject? Root;
    public Transform? RootTransform;
    public float Radius;
    public float Height;
    public Vector3 Center;
    public float StepOffset = 0.3f;
    public float SkinWidth = 0.08f;
    public float SlopeLimit = 0.001f;
    public RoleMoveMode MoveMode;
    public string MyTag = "Untagged";
    public int RepulsiveMask;
    public GameObject? Stilt;
    public bool HasStilt;
    public Transform? StiltTrans;
    /// <summary>
    /// In ground moves, how far the root stands above the stilt. While IsCapsuleCastJumpMove is set
    /// the sign is reversed: root and stilt are together in the air and -2 means the ground lies 2
    /// below them.
    /// </summary>
    public float StiltHeight;
    /// <summary>
    /// Combined by AND with LayerCollisionMask in the horizontal cast; SetMode sets it to -1, which
    /// lets every layer of that mask through.
    /// </summary>
    public int LayerCollisionReserved;
    public CharacterController? StiltController;
    public Vector3 Point1Offset;
    public Vector3 Point2Offset;
    public Collider? StiltCollider;
    public int LayerCollisionMask;
    public bool IsCapsuleCastJumpMove;
    public bool PushBodyEnable;
    public Transform? PushBody;
    public bool PushBlockerEnable;
    public List<Collider>? PushBlockers;
    public Func<Vector3, CollisionFlags>? MoveFunc;
    public Func<Vector3, CollisionFlags>? CrossMoveFunc;
    public WallCollideListener? wallCollideListener;
    public CapsuleCollider? cap;

    // Set when the creation step has run; a copy of a woken one starts without it (the flag is not copied).
    [NonSerialized]
    private bool woken;

    bool ISetUpOnWake.HasWoken => woken;

    public static RoleMoveAgent Bind(GameObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        return go.GetComponent<RoleMoveAgent>() ?? go.AddComponent<RoleMoveAgent>();
    }

    protected override void Awake()
    {
        Root = gameObject;
        RootTransform = transform;
        // The root's collider serves as the source of the shape, while the stilt does the
        // colliding. GetComponent also finds disabled components, so SetMode can still read it.
        Collider? first = GetComponent<Collider>();
        if (first != null)
            first.enabled = false;
        cap = GetComponent<CapsuleCollider>();
        // The per-frame update only carries the push body's shoves.
        enabled = false;
        woken = true;
    }

    protected override void OnDestroy()
    {
        if (PushBlockers != null)
            Misc.Pool.Pool<Collider>.List.Free(ref PushBlockers);
        // The stilt is this agent's own object beside the root; left behind it would go on blocking others.
        if (HasStilt && Stilt)
            Destroy(Stilt);
    }

    /// <summary>
    /// Removes the stilt and switches the push parts off, but keeps the shape values and the push
    /// objects. SetMode has to run again before a stilt move can succeed.
    /// </summary>
    public void Clear()
    {
        MoveMode = RoleMoveMode.None;
        if (HasStilt)
        {
            if (Stilt)
                Destroy(Stilt);
            Stilt = null;
            StiltTrans = null;
            StiltController = null;
            HasStilt = false;
            StiltHeight = 0f;
        }
        if (PushBodyEnable)
            SetEnablePushBody(false);
        if (PushBlockerEnable)
            SetEnablePushBlocker(false);
    }

    /// <summary>
    /// Returns the stilt's instance id, or 0 in the Transform mode. The loop falls back when the
    /// root lacks the needed component: a CharacterController request on a role with just a capsule
    /// ends as CapsuleCast, and with neither component as Transform. An existing stilt is kept with
    /// the components it has, so call Clear before changing from one stilt mode to the other.
    /// </summary>
    public int SetMode(RoleMoveMode mode)
    {
        while (true)
        {
            LayerCollisionReserved = -1;
            MoveMode = mode;
            switch (mode)
            {
                case RoleMoveMode.Transform:
                    MoveFunc = TransformMove;
                    CrossMoveFunc = UnsupportedMove;
                    return 0;

                case RoleMoveMode.CharacterController:
                {
                    CharacterController? cc = GetComponent<CharacterController>();
                    if (cc == null)
                    {
                        mode = RoleMoveMode.CapsuleCast;
                        continue;
                    }
                    CopyShape(cc);
                    // Centres of the capsule's end spheres, measured from the stilt's position at
                    // the feet: height 2 and radius 0.5 give 1.5 and 0.5.
                    Point1Offset = new Vector3(0f, Height - Radius, 0f);
                    Point2Offset = new Vector3(0f, Radius, 0f);
                    if (!HasStilt)
                    {
                        CreateStilt(typeof(CharacterController));
                        CharacterController stiltCc = Stilt!.GetComponent<CharacterController>()!;
                        stiltCc.center = Center;
                        stiltCc.height = Height;
                        stiltCc.radius = Radius;
                        stiltCc.skinWidth = SkinWidth;
                        stiltCc.stepOffset = StepOffset;
                        stiltCc.slopeLimit = SlopeLimit;
                        StiltController = stiltCc;
                    }
                    MoveFunc = CharacterMove;
                    CrossMoveFunc = UnsupportedMove;
                    return Stilt!.GetInstanceID();
                }

                case RoleMoveMode.CapsuleCast:
                {
                    // The capsule wins when both components exist. It has no step or skin values,
                    // so StepOffset and SkinWidth then keep what they held.
                    CapsuleCollider? capsule = GetComponent<CapsuleCollider>();
                    if (capsule != null)
                    {
                        Radius = capsule.radius;
                        Height = capsule.height;
                        Center = capsule.center;
                    }
                    else if (GetComponent<CharacterController>() is { } cc)
                    {
                        CopyShape(cc);
                    }
                    else
                    {
                        mode = RoleMoveMode.Transform;
                        continue;
                    }
                    if (!HasStilt)
                    {
                        CreateStilt(typeof(Rigidbody), typeof(CapsuleCollider));
                        Rigidbody body = Stilt!.GetComponent<Rigidbody>()!;
                        // Kinematic and frozen, so physics never shifts the stilt; it moves when
                        // the agent writes its position.
                        body.isKinematic = true;
                        body.constraints = RigidbodyConstraints.FreezeAll;
                        CapsuleCollider stiltCapsule = Stilt.GetComponent<CapsuleCollider>()!;
                        stiltCapsule.center = Center;
                        stiltCapsule.height = Height;
                        stiltCapsule.radius = Radius;
                        StiltCollider = stiltCapsule;
                    }
                    MoveFunc = CapsuleCastMove;
                    CrossMoveFunc = CapsuleCastCrossMove;
                    return Stilt!.GetInstanceID();
                }

                case RoleMoveMode.NavMesh:
                    throw new NotImplementedException(nameof(RoleMoveMode.NavMesh));

                default:
                    Debug.LogError("无效移动模式！" + mode + " / " + name, Root);
                    mode = RoleMoveMode.Transform;
                    continue;
            }
        }
    }

    private void CopyShape(CharacterController cc)
    {
        Radius = cc.radius;
        Height = cc.height;
        Center = cc.center;
        StepOffset = cc.stepOffset;
        SkinWidth = cc.skinWidth;
        SlopeLimit = cc.slopeLimit;
    }

    /// <summary>
    /// The stilt shares the root's parent and starts at its local pose. As a child it would be
    /// dragged along whenever the root is placed, and the height between them could not vary.
    /// </summary>
    private void CreateStilt(params Type[] components)
    {
        var stilt = new GameObject(Root!.name + "(Stilt)", components);
        stilt.layer = Root.layer;
        Transform t = stilt.transform;
        Transform root = RootTransform!;
        t.SetParent(root.parent, false);
        t.localPosition = root.localPosition;
        t.localRotation = root.localRotation;
        t.localScale = root.localScale;
        Stilt = stilt;
        StiltTrans = t;
        HasStilt = true;
        StiltHeight = 0f;
        stilt.tag = MyTag;
    }

    /// <summary>
    /// The offset is the displacement of this one call, not a speed. A local offset is turned by
    /// the root's rotation without its scale: at yaw 90, (0, 0, 1) becomes (1, 0, 0).
    /// </summary>
    public CollisionFlags Move(Vector3 offset, bool isLocal)
    {
        Func<Vector3, CollisionFlags> move = MoveFunc ?? throw new InvalidOperationException("无效移动模式！" + MoveMode);
        if (isLocal)
            offset = RootTransform!.rotation * offset;
        return move(offset);
    }

    /// <summary>
    /// The airborne counterpart of Move. SetMode supplies a working delegate in the capsule-cast
    /// mode; in the Transform and CharacterController modes the call throws.
    /// </summary>
    public CollisionFlags CrossMove(Vector3 offset, bool isLocal)
    {
        Func<Vector3, CollisionFlags> move = CrossMoveFunc ?? throw new InvalidOperationException("无效移动模式！" + MoveMode);
        if (isLocal)
            offset = RootTransform!.rotation * offset;
        return move(offset);
    }

    /// <summary>
    /// Bypasses the chosen mode and its collision checks. Root and stilt shift equally, so
    /// StiltHeight stays valid.
    /// </summary>
    public void MoveByTransform(Vector3 offset, bool isLocal)
    {
        if (isLocal)
            offset = RootTransform!.rotation * offset;
        RootTransform!.position += offset;
        if (HasStilt)
            StiltTrans!.position += offset;
    }

    private CollisionFlags UnsupportedMove(Vector3 offset) => throw new InvalidOperationException(MoveMode.ToString());

    private CollisionFlags TransformMove(Vector3 offset)
    {
        RootTransform!.position += offset;
        if (HasStilt)
            StiltTrans!.position += offset;
        return CollisionFlags.None;
    }

    /// <summary>The stilt of a stilt mode, or the error that the role has none (after Clear).</summary>
    private Transform RequireStilt()
    {
        if (!HasStilt || !StiltTrans)
            throw new InvalidOperationException("Sptilt不存在？" + name);
        return StiltTrans!;
    }

    /// <summary>
    /// Heights that only rounding makes positive count as standing: the casts' distances carry float error, and
    /// a role on flat ground would otherwise lose its Below flag every other frame.
    /// </summary>
    private const float StandingTolerance = 1e-4f;

    /// <summary>
    /// A negative height means the requested fall went below the ground, and 0 then puts the root
    /// exactly on the stilt.
    /// </summary>
    private float CapStiltHeight(float height)
    {
        height = height < StandingTolerance ? 0f : height;
        if (MaxStiltHeight > 0)
            height = Mathf.Min(height, MaxStiltHeight);
        return height;
    }

    private CollisionFlags CharacterMove(Vector3 offset)
    {
        Transform stilt = RequireStilt();
        CharacterController controller = StiltController
            ? StiltController!
            : throw new InvalidOperationException("Sptilt不存在？" + name);
        Vector3 p0 = stilt.position;
        // Standing on flat ground with offset.y 0.2, the stilt is pressed down by GravityOffset
        // and stays, so StiltHeight becomes 0.2 and the root alone rises. A later offset.y of -0.2
        // brings it back to 0.
        Vector3 step = offset.y < 0f ? offset : new Vector3(offset.x, GravityOffset, offset.z);
        if (RepulsiveMask != 0)
            RepulsiveForceField.Correct(p0, ref step, RepulsiveMask);
        CollisionFlags flags = controller.Move(step);
        Vector3 p1 = stilt.position;

        if (PushBodyEnable && p1.y - p0.y >= 0.1f)
        {
            // Climbing while others shove: the controller may have stepped onto their bodies, so the stilt is
            // brought back down onto the walkable ground under it.
            Vector3 top = p1 + new Vector3(0f, 0.1f, 0f);
            // The cast starts 0.1 above the stilt, so a distance of 0.1 means it already stands on
            // the ground. A distance of 0.4 lowers it by 0.3.
            if (Physics.CapsuleCast(top + Point1Offset, top + Point2Offset, Radius, Vector3.down, out RaycastHit hit, 10f,
                    WalkableMask) && hit.distance > 0.1f)
            {
                p1 = top - new Vector3(0f, hit.distance, 0f);
                stilt.position = p1;
            }
        }

        // Subtracting the stilt's own climb makes the root rise by just offset.y: at height 0.5,
        // an offset of 0.1 over a 0.3 step leaves 0.3, and the root ends 0.1 higher.
        StiltHeight = CapStiltHeight(offset.y + StiltHeight - (p1.y - p0.y));
        RootTransform!.position = p1 + new Vector3(0f, StiltHeight, 0f);

        bool wall = false;
        if (wallCollideListener && wallCollideListener!.touch_wall)
        {
            // Cleared once read, so one recorded touch counts for one move.
            wallCollideListener.touch_wall = false;
            wall = true;
        }
        // The controller's own Sides flag is dropped so that Sides reports a touch noted by the
        // wall listener. Below is dropped while the root is in the air, although the stilt under
        // it is on the ground.
        flags &= ~CollisionFlags.Sides;
        if (StiltHeight > 0f)
            flags &= ~CollisionFlags.Below;
        if (wall)
            flags |= CollisionFlags.Sides;
        return flags;
    }

    /// <summary>
    /// With the origin one Radius above a height, the distance is the drop from that height to the
    /// sphere's contact. A miss also yields 0, so test the result before using it.
    /// </summary>
    private bool SphereDown(Vector3 origin, float maxDistance, int mask, out float distance)
    {
        bool hit = Physics.SphereCast(origin, Radius, Vector3.down, out RaycastHit info, maxDistance, mask,
            QueryTriggerInteraction.Ignore);
        distance = hit ? info.distance : 0f;
        return hit;
    }

    /// <summary>The horizontal part of the capsule-cast moves, from (px, ry, pz).</summary>
    private Vector3 HorizontalCast(float px, float ry, float pz, Vector3 step, ref CollisionFlags flags)
    {
        Vector3 from = new(px, ry, pz);
        // Without horizontal movement the length would be 0 and the divisions by it below would
        // fail.
        if (step.x == 0f && step.z == 0f)
            return from;
        Vector3 h = new(step.x, 0f, step.z);
        float length = h.magnitude;
        // The sphere's bottom is at the raised height ry, so obstacles lower than that pass
        // beneath it; this is what lets the role climb steps.
        if (Physics.SphereCast(new Vector3(px, ry + Radius, pz), Radius, h / length, out RaycastHit hit, length,
                LayerCollisionReserved & LayerCollisionMask, QueryTriggerInteraction.Ignore))
        {
            // A hit on any collider stops the move, but Sides is reported just for one tagged as a
            // wall.
            flags = hit.collider != null && hit.collider.gameObject.tag == TagDefine.Wall
                ? CollisionFlags.Sides
                : CollisionFlags.None;
            // Stops SkinWidth short of the obstacle: with length 1, a hit at 0.5 and skin 0.08 the
            // role moves 0.42. The Max keeps a closer hit from pushing it backwards.
            return from + h * (Mathf.Max(hit.distance - SkinWidth, 0f) / length);
        }
        return from + h;
    }

    private CollisionFlags CapsuleCastMove(Vector3 offset)
    {
        Transform stilt = RequireStilt();
        Vector3 p = stilt.position;
        float px = p.x, py = p.y, pz = p.z;

        if (IsCapsuleCastJumpMove)
        {
            // Back on the ground after an airborne move: the stilt drops under the root, which keeps its height.
            Vector3 origin = new(px, py + Radius + StiltHeight + 0.1f, pz);
            // StiltHeight is negative here, so the sphere's bottom starts 0.1 above the remembered
            // ground. With the stilt at 3 and StiltHeight -2 it starts at 1.1; a distance of 0.1
            // gives py 1 and StiltHeight 2, and the root is still at 3.
            if (SphereDown(origin, 0.2f, WalkableMask, out float d))
            {
                StiltHeight = d - 0.1f - StiltHeight;
                py = origin.y - Radius - d;
            }
            else
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "不在有效站立面之上！{0} / {1}, {2}", StiltHeight, p, name), Root);
                py += StiltHeight;
                StiltHeight = -StiltHeight;
            }
            IsCapsuleCastJumpMove = false;
        }

        Vector3 step = offset.y < 0f ? offset : new Vector3(offset.x, GravityOffset, offset.z);
        if (RepulsiveMask != 0)
            RepulsiveForceField.Correct(new Vector3(px, py, pz), ref step, RepulsiveMask);

        // Taken after the switch above, because StiltHeight is now measured from this py.
        float baseY = py;
        // The move goes up, across and down. The extra 0.1 starts the downward cast clear of the
        // ground, since a sphere cast misses colliders it already overlaps.
        float ry = py + StepOffset + 0.1f;
        CollisionFlags flags = CollisionFlags.None;
        Vector3 q = HorizontalCast(px, ry, pz, step, ref flags);

        // Takes back the lift along with the step: with StepOffset 0.3 and step.y -1 the cast
        // reaches 1.4 down. Flat ground is met after 0.4, which leaves the stilt at its old
        // height; a miss lets it fall the full 1.
        float e = step.y - StepOffset - 0.1f;
        float target = q.y + e;
        if (e < 0f && SphereDown(new Vector3(q.x, q.y + Radius, q.z), -e, WalkableMask, out float down))
        {
            flags |= CollisionFlags.Below;
            target = q.y - down;
        }

        Vector3 end = new(q.x, target, q.z);
        stilt.position = end;
        StiltHeight = CapStiltHeight(offset.y + StiltHeight - (target - baseY));
        RootTransform!.position = end + new Vector3(0f, StiltHeight, 0f);
        if (StiltHeight > 0f)
            flags &= ~CollisionFlags.Below;
        return flags;
    }

    private CollisionFlags CapsuleCastCrossMove(Vector3 offset)
    {
        Transform stilt = RequireStilt();
        Vector3 p = stilt.position;
        float px = p.x, py = p.y, pz = p.z;
        if (!IsCapsuleCastJumpMove)
        {
            // The stilt joins the root in the air.
            py += StiltHeight;
            StiltHeight = -StiltHeight;
            IsCapsuleCastJumpMove = true;
        }

        // No GravityOffset here: the vertical offset is used as given, so the caller has to supply
        // the fall.
        Vector3 step = offset;
        if (RepulsiveMask != 0)
            RepulsiveForceField.Correct(new Vector3(px, py, pz), ref step, RepulsiveMask);

        float ry = py + StepOffset;
        CollisionFlags flags = CollisionFlags.None;
        Vector3 q = HorizontalCast(px, ry, pz, step, ref flags);

        float diff = step.y - StepOffset;
        float target = q.y + diff;
        bool landed = false;
        // The cast ends at the target height, so the role lands where ground is at or above it. A
        // rise of StepOffset or more skips the check.
        if (diff < 0f && SphereDown(new Vector3(q.x, q.y + Radius, q.z), -diff, WalkableMask, out float d))
        {
            landed = true;
            StiltHeight = 0f;
            flags |= CollisionFlags.Below;
            target = q.y - d;
        }

        if (!landed)
        {
            // Measures the depth to the ground for the next move. The 0.1 lift avoids starting in
            // contact and is subtracted again: a distance of 2.1 gives StiltHeight -2.
            if (SphereDown(new Vector3(q.x, target + Radius + 0.1f, q.z), MaxHeightDistance + 0.1f, WalkableMask, out float g))
            {
                StiltHeight = -(g - 0.1f);
            }
            else
            {
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "不在有效站立面之上！{0}, {1}", new Vector3(q.x, target, q.z), name), Root);
                // Without ground to measure, the old depth is carried on by the vertical step: -2
                // with a rise of 0.5 becomes -2.5. The Min keeps it from turning positive.
                StiltHeight = Mathf.Min(StiltHeight - step.y, 0f);
            }
            if (MaxStiltHeight > 0 && -StiltHeight > MaxStiltHeight)
            {
                // Lowers the role by the excess: at depth 6 with a limit of 5 the target drops by
                // 1.
                target -= -StiltHeight - MaxStiltHeight;
                StiltHeight = -MaxStiltHeight;
            }
        }

        Vector3 end = new(q.x, target, q.z);
        stilt.position = end;
        RootTransform!.position = end;
        return flags;
    }

    /// <summary>
    /// The tag is stored even without a stilt; CreateStilt applies it later.
    /// </summary>
    public void SetTag(StringId tag)
    {
        MyTag = tag.Value;
        if (HasStilt && Stilt)
            Stilt!.tag = MyTag;
    }

    public int SetLayer(int layer)
    {
        // The cast to uint turns negative numbers into large ones, so one comparison covers both
        // ends before the layer indexes the mask table.
        if ((uint)layer >= 32u)
            throw new ArgumentOutOfRangeException(nameof(layer), "layers are numbered 0 to 31, not " + layer);
        Root!.layer = layer;
        if (HasStilt && Stilt)
            Stilt!.layer = layer;
        LayerCollisionMask = LayerCollision.LayerMasks[layer];
        return LayerCollisionMask;
    }

    /// <summary>
    /// Overrides the mask that SetLayer took from the table; a later SetLayer replaces it again, so
    /// call this afterwards.
    /// </summary>
    public void SetLayerCollisionMask(int mask) => LayerCollisionMask = mask;

    protected override void Update()
    {
        if (!PushBody)
            return;
        Vector3 shove = PushBody!.localPosition;
        if (shove == Vector3.zero)
            return;
        // Cleared before the move so that the same shove is not applied again next frame. The
        // displacement is in the root's space, and TransformVector applies rotation and scale,
        // hence isLocal is false.
        PushBody.localPosition = Vector3.zero;
        Move(RootTransform!.TransformVector(shove), false);
    }
}
