using Wumblet.Engine;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The random choices of level generation, drawn from the runtime's seeded random source (integer ranges exclude
    /// their upper end).
    /// </summary>
    public static class RandomExtension
    {
        /// <summary>
        /// <paramref name="howMany"/> draws from 0 .. <paramref name="maxExclusive"/> - 1; without repeats the first
        /// <paramref name="maxExclusive"/> draws are distinct and any further ones are free.
        /// </summary>
        public static List<int> GetRandomNumbers(int howMany, int maxExclusive, bool allowRepeat = false)
        {
            var list = new List<int>();
            if (maxExclusive <= 0 || howMany <= 0) return list;
            for (int i = 0; i < howMany; i++)
            {
                if (i >= maxExclusive) allowRepeat = true;
                int a = Rng.Range(0, maxExclusive);
                if (!allowRepeat)
                    while (list.Contains(a)) a = Rng.Range(0, maxExclusive);
                list.Add(a);
            }
            return list;
        }

        /// <summary>
        /// Shuffles in place: for k from n down to 2 the item at k - 1 swaps with one drawn from the whole list (not only
        /// the unshuffled part), so the orders are not equally likely.
        /// </summary>
        public static void Shuffle<T>(IList<T> list)
        {
            int n = list.Count;
            for (int k = n; k > 1; k--)
            {
                int j = Rng.Range(0, n);
                (list[j], list[k - 1]) = (list[k - 1], list[j]);
            }
        }

        /// <summary>
        /// <paramref name="howMany"/> items in one shuffled order of the list, repeating that order when more are asked
        /// for than the list holds.
        /// </summary>
        public static List<T> PickRandomItems<T>(IList<T> list, int howMany, bool allowRepeat = false)
        {
            var copy = new List<T>(list);
            var result = new List<T>();
            if (copy.Count == 0)
            {
                Log.Error("PickRandomItems --> Input list.Count = 0 !!!");
                return result;
            }
            Shuffle(copy);
            while (result.Count < howMany)
                result.AddRange(copy.Take(Math.Min(howMany - result.Count, copy.Count)));
            return result;
        }

        /// <summary>
        /// An index of a list of <paramref name="count"/> items drawn until it differs from <paramref name="last"/>: with
        /// one item that item, with none -1 (the draw could never end otherwise).
        /// </summary>
        public static int DrawDifferent(int count, int last)
        {
            if (count <= 0) return -1;
            if (count == 1) return 0;
            int index = last;
            while (index == last || index < 0) index = Rng.Range(0, count);
            return index;
        }
    }
}
