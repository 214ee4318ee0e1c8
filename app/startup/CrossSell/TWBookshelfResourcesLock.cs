/*
 * Keeps a locked flag and an owner reference, read and written only under one private gate so the
 * two change together. RequestLock answers at once with true or false instead of waiting. A caller
 * that got true must later pass the same object to ReleaseLock.
 */
using Tallowick.Core;
using Wumblet.App.Core;

namespace TWBookshelf
{
    /// <summary>Orders the shelf's UI and the refresh's promotion: one owner at a time.</summary>
    public static class TWBookshelfResourcesLock
    {
        private static readonly object gate = new();
        private static bool locked { get => _lockedSlot.Value; set => _lockedSlot.Value = value; }
        private static readonly AppSlot<bool> _lockedSlot = new(default(bool)!);
        private static object? owner { get => _ownerSlot.Value; set => _ownerSlot.Value = value; }
        private static readonly AppSlot<object?> _ownerSlot = new(default(object?)!);

        public static bool IsLocked { get { lock (gate) return locked; } }

        public static bool RequestLock(object owner)
        {
            lock (gate)
            {
                // Not re-entrant: the current owner is refused too if it asks again.
                if (locked) return false;
                locked = true;
                TWBookshelfResourcesLock.owner = owner;
                return true;
            }
        }

        public static void ReleaseLock(object owner)
        {
            lock (gate)
            {
                // Compares identity, not equality, so an equal but distinct object releases
                // nothing and the call returns silently.
                if (!locked || !ReferenceEquals(TWBookshelfResourcesLock.owner, owner)) return;
                locked = false;
                TWBookshelfResourcesLock.owner = null;
            }
        }

        public static bool IsLockOwnedBy(object owner)
        {
            lock (gate) return locked && ReferenceEquals(TWBookshelfResourcesLock.owner, owner);
        }
    }
}
