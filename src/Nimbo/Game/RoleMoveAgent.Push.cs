/*
 * Handles the parts through which roles shove and block one another: the push body, the tagged
 * blocker colliders and the wall listener on the stilt. SetMode must run before InitPushBody,
 * which needs a stilt mode and the shape read there. PushBodyEnable and PushBlockerEnable hold the
 * wanted state, and the agent's own enabled flag follows the push body because Update carries its
 * shoves.
 */
using EditorSupport;
using Misc.Pool;
using NimboEngine;

namespace Lua4Nimbo;

public partial class RoleMoveAgent
{
    /// <summary>
    /// The push body: a child "Body" with a free body that other roles can shove; every frame its displacement
    /// is taken back and made into a normal move of the whole role.
    /// </summary>
    public void InitPushBody(int layer, bool disable)
    {
        if (MoveMode is not (RoleMoveMode.CharacterController or RoleMoveMode.CapsuleCast))
        {
            Debug.LogError("模式不支持！" + MoveMode + " / " + name, Root);
            return;
        }
        if (PushBody)
        {
            PushBody!.gameObject.SetActive(true);
        }
        else
        {
            var body = new GameObject("Body");
            body.transform.SetParent(RootTransform, false);
            Rigidbody rb = body.AddComponent<Rigidbody>();
            rb.useGravity = false;
            // Infinite drag keeps a shove from leaving velocity behind, and the constraints below
            // limit the body to horizontal displacement, which Update reads from its local
            // position.
            rb.drag = float.PositiveInfinity;
            rb.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation;
            CapsuleCollider capsule = body.AddComponent<CapsuleCollider>();
            capsule.radius = Radius;
            capsule.height = Height;
            capsule.center = Center;
            PushBody = body.transform;
        }
        PushBody!.gameObject.layer = layer;
        ResetPushBody();
        PushBodyEnable = !disable;
        enabled = PushBodyEnable;
    }

    private void ResetPushBody()
    {
        PushBody!.localPosition = Vector3.zero;
        PushBody.localRotation = Quaternion.identity;
        PushBody.localScale = Vector3.one;
    }

    public void SetEnablePushBody(bool enable)
    {
        if (PushBody)
        {
            // The reset after switching drops any displacement still on the body; otherwise the
            // next Update would turn an old shove into a move.
            PushBody!.gameObject.SetActive(enable);
            ResetPushBody();
        }
        PushBodyEnable = enable;
        enabled = enable;
    }

    public bool PushBodyEnabled() => PushBodyEnable;

    public void InitPushBlocker(int pushLayer, int blockerLayer, bool disable)
    {
        if (PushBlockers == null)
        {
            // Collected once, inactive children included, and then reused; the pooled list goes
            // back in OnDestroy. An empty result is kept too, so the error is logged a single
            // time.
            PushBlockers = Pool<Collider>.List.New();
            Root!.GetComponentsInChildren(true, PushBlockers);
            PushBlockers.RemoveAll(static c => c.gameObject.tag is not (TagDefine.PushBlocker or TagDefine.PlayerBlocker));
            if (PushBlockers.Count == 0)
                Debug.LogError("资源上不存在有效推动体！" + name, Root);
        }
        PushBlockerEnable = !disable;
        foreach (Collider c in PushBlockers)
        {
            c.enabled = PushBlockerEnable;
            c.gameObject.layer = c.gameObject.tag == TagDefine.PushBlocker ? pushLayer : blockerLayer;
        }
    }

    public void SetEnablePushBlocker(bool enable)
    {
        PushBlockerEnable = enable;
        if (PushBlockers == null)
            return;
        foreach (Collider c in PushBlockers)
            c.enabled = enable;
    }

    /// <summary>
    /// Switches the role's colliders without touching PushBodyEnable or PushBlockerEnable. Parts
    /// that were off before therefore stay off when this is called with true.
    /// </summary>
    public void EnableCharacterController(bool enable)
    {
        if (StiltController)
            StiltController!.enabled = enable;
        if (StiltCollider)
            StiltCollider!.enabled = enable;
        if (PushBodyEnable && PushBody)
        {
            enabled = enable;
            PushBody!.gameObject.SetActive(enable);
        }
        if (PushBlockerEnable && PushBlockers != null)
        {
            foreach (Collider c in PushBlockers)
                c.enabled = enable;
        }
    }

    public void EnableCapsuleCollider(bool enable)
    {
        if (cap)
            cap!.enabled = enable;
    }

    /// <summary>The argument is not used: the listener is on exactly in the character-controller mode.</summary>
    public void SetEnableWallCollideListener(bool enable)
    {
        if (wallCollideListener)
        {
            wallCollideListener!.enabled = MoveMode == RoleMoveMode.CharacterController;
            return;
        }
        if (MoveMode != RoleMoveMode.CharacterController)
            return;
        // The listener is added to the stilt, so SetMode has to have made one first.
        if (HasStilt && Stilt)
            wallCollideListener = Stilt!.AddComponent<WallCollideListener>();
        else
            Debug.LogError("Sptilt不存在？");
    }
}
