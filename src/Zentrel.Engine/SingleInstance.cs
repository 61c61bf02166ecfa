namespace Zentrel.Engine;

/// <summary>
/// Helpers for manager components that keep one static instance. An instance counts only while it is alive in
/// a world that is still running, so an instance destroyed with its scene (or left in a finished test world)
/// reads as absent.
/// </summary>
public static class SingleInstance
{
    /// <summary>The stored instance if it is still alive, else null.</summary>
    public static T? Get<T>(T? slot) where T : Component => IsLive(slot) ? slot : null;

    /// <summary>
    /// Registers <paramref name="self"/> unless another live instance holds the slot; in that case the newcomer's
    /// scene object is destroyed and false is returned.
    /// </summary>
    public static bool Claim<T>(ref T? slot, T self) where T : Component
    {
        if (IsRival(slot, self))
        {
            SceneObject.Destroy(self.SceneObject);
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Registers <paramref name="self"/> only when no live instance holds the slot; a second one is left alone.</summary>
    public static bool ClaimIfFree<T>(ref T? slot, T self) where T : Component
    {
        if (IsRival(slot, self))
        {
            return false;
        }
        slot = self;
        return true;
    }

    /// <summary>Registers <paramref name="self"/>, replacing any earlier instance without a check.</summary>
    public static void Replace<T>(ref T? slot, T self) where T : Component => slot = self;

    /// <summary>Clears the slot if it holds <paramref name="self"/> (call from OnDestroy).</summary>
    public static void Release<T>(ref T? slot, T self) where T : Component
    {
        if (ReferenceEquals(slot, self))
        {
            slot = null;
        }
    }

    private static bool IsRival<T>(T? slot, T self) where T : Component =>
        slot is not null && !ReferenceEquals(slot, self) && IsLive(slot) && slot.SceneObject.World == self.SceneObject.World;

    private static bool IsLive(Component? c) =>
        c.Alive() && c.SceneObject.World is World w && !w.IsDisposed;
}
