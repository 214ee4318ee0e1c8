using Tallowick.Core;
// Hooks of the book reader that start-up fills; the reader completes these partial types.

namespace Tallowick.Reader
{
    public partial class Book
    {
        /// <summary>Run (when set) as a book's scene starts, before it takes its payload.</summary>
        public static Action? PreInitialize { get => PreInitializeSlot.Value; set => PreInitializeSlot.Value = value; }
        private static readonly AppSlot<Action?> PreInitializeSlot = new(default(Action?)!);

        /// <summary>Run (when set) right after the payload was taken, before the book's assets load.</summary>
        public static Action? PostInitialize { get => PostInitializeSlot.Value; set => PostInitializeSlot.Value = value; }
        private static readonly AppSlot<Action?> PostInitializeSlot = new(default(Action?)!);
    }
}
