/*
 * Forwards ray casts to the physics of whichever world is current at the moment of the call.
 */
namespace Zentrel.Engine.Physics;

/// <summary>Static view of the current world's physics.</summary>
public static class Physics
{
    /// <summary>
    /// Looked up afresh on each use, so no world is retained here; without one, the casts throw.
    /// </summary>
    private static PhysicsWorld W => World.Current?.Physics ?? throw new InvalidOperationException("No world is running.");

    /// <inheritdoc cref="PhysicsWorld.Raycast"/>
    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity) => W.Raycast(ray, out hit, maxDistance);

    /// <inheritdoc cref="PhysicsWorld.RaycastAll"/>
    public static int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance = float.PositiveInfinity) => W.RaycastAll(ray, results, maxDistance);
}
