namespace Velk.Core.Link
{
    public static class LinkParser
    {
        /// <summary>Replaces every "+" by a blank in every word, in place.</summary>
        public static void CleanParams(List<string> referenceParams)
        {
            for (int i = 0; i < referenceParams.Count; i++) referenceParams[i] = referenceParams[i].Replace('+', ' ');
        }
    }
}
