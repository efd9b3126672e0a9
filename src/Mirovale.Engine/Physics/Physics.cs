/*
 * Forwards static calls to the PhysicsSystem of the current world, which keeps the settings and
 * does the searching; this class holds no state of its own. Ray casts given a Ray go straight
 * through, while those given an origin and a direction have the direction checked first. The
 * overlap queries that return an array check their input here and then call OverlapAll; the
 * NonAlloc ones pass theirs on as it is and return a count.
 */
using System.Numerics;

namespace Mirovale.Engine.PhysicsLayer;

/// <summary>
/// Game-code access to the current world's <see cref="PhysicsSystem"/>: gravity, ray casts and
/// overlap queries. Queries see the latest poses, including objects moved since the last step.
/// </summary>
public static class Physics
{
    /// <summary>
    /// In two's complement -1 has all 32 bits set, so layers 0 to 31 are all in the mask.
    /// </summary>
    public const int AllLayers = -1;
    public const int DefaultRaycastLayers = -1;

    /// <summary>
    /// Looked up again on each access, so calls follow a change of the current world; a method that
    /// needs the system twice keeps it in a local.
    /// </summary>
    public static PhysicsSystem System => World.RequireCurrent().GetSystem<PhysicsSystem>();

    /// <summary>The one gravity vector of the world; changing it affects every dynamic body at once.</summary>
    public static Vector3 gravity
    {
        get => System.gravity;
        set => System.gravity = value;
    }

    /// <summary>
    /// Decides for queries whose trigger argument is left at UseGlobal; passing Ignore or Collide
    /// overrides it for that one call.
    /// </summary>
    public static bool queriesHitTriggers
    {
        get => System.queriesHitTriggers;
        set => System.queriesHitTriggers = value;
    }

    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => System.IgnoreLayerCollision(layer1, layer2, ignore);
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => System.GetIgnoreLayerCollision(layer1, layer2);

    // ---- ray casts: the nearest hit on the mask ----

    public static bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(ray, out hitInfo, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.Raycast(ray, out _, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hitInfo, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        // Set before the test below: when the direction is refused, && skips the cast and the
        // caller gets a default hit with false.
        hitInfo = default;
        var sys = System;
        return sys.UsableDirection(direction) && sys.Raycast(new Ray(origin, direction), out hitInfo, maxDistance, layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// The discarded out argument selects the overload above, so this one shares its direction
    /// check.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>Every collider on the ray (unordered) into <paramref name="results"/>; returns the count.</summary>
    public static int RaycastNonAlloc(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.RaycastNonAlloc(ray, results, maxDistance, layerMask, queryTriggerInteraction);

    // ---- overlaps ----

    public static Collider[] OverlapSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = System;
        // IsFinite has to test the radius as well, because NaN < 0 is false and would pass the
        // last test. A radius of 0 is accepted.
        if (!MathUtil.IsFinite(position) || !float.IsFinite(radius) || radius < 0f)
        {
            sys.OverlapSphereNonAlloc(position, radius, null, layerMask, queryTriggerInteraction); // logs
            // Bad input gives an empty array, not null, so callers can loop over the result
            // without a check.
            return [];
        }
        return sys.OverlapAll(WorldShape.Sphere(position, radius), layerMask, queryTriggerInteraction);
    }

    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.OverlapSphereNonAlloc(position, radius, results, layerMask, queryTriggerInteraction);

    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal)
    {
        var sys = System;
        // The squared length limit of 1e-12 refuses quaternions shorter than 1e-6: normalizing a
        // zero one would divide by zero and fill the box with NaN.
        if (!MathUtil.IsFinite(center) || !MathUtil.IsFinite(halfExtents) || !MathUtil.IsFinite(orientation) || orientation.LengthSquared() < 1e-12f)
        {
            sys.OverlapBoxNonAlloc(center, halfExtents, orientation, null, layerMask, queryTriggerInteraction); // logs
            return [];
        }
        // Unlike a negative radius, negative half extents are accepted: (-1, 2, 3) searches the
        // same box as (1, 2, 3). The orientation need not be of unit length, so (0, 0, 0, 2)
        // becomes the identity (0, 0, 0, 1).
        return sys.OverlapAll(WorldShape.Box(center, Vector3.Abs(halfExtents), Quaternion.Normalize(orientation)), layerMask, queryTriggerInteraction);
    }

    /// <summary>
    /// A separate overload because Quaternion.Identity is not a compile-time constant and cannot be
    /// a default parameter value.
    /// </summary>
    public static Collider[] OverlapBox(Vector3 center, Vector3 halfExtents) => OverlapBox(center, halfExtents, Quaternion.Identity);

    /// <summary>
    /// The results come before the orientation here but after it in the system's method, so keep
    /// the swap when changing either signature.
    /// </summary>
    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation,
        int layerMask = AllLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.OverlapBoxNonAlloc(center, halfExtents, orientation, results, layerMask, queryTriggerInteraction);

    public static int OverlapBoxNonAlloc(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        System.OverlapBoxNonAlloc(center, halfExtents, Quaternion.Identity, results, AllLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>Whether any collider on the mask touches the sphere.</summary>
    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        System.OverlapSphereNonAlloc(position, radius, null, layerMask, queryTriggerInteraction) > 0;
}
