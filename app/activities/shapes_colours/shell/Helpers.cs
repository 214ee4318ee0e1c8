namespace Velk.ShapesColors
{
    public static class Helpers
    {
        /// <summary>The position of the first item equal to <paramref name="element"/>, or -1.</summary>
        public static int IndexOf<T>(T[] array, T element)
        {
            for (int i = 0; i < array.Length; i++)
                if (Equals(array[i], element)) return i;
            return -1;
        }

        public static int IndexOf<T>(IList<T> list, T element)
        {
            for (int i = 0; i < list.Count; i++)
                if (Equals(list[i], element)) return i;
            return -1;
        }
    }
}
