using Wumblet.App.Activities.Coding;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>A prize template with its chance in percent.</summary>
    public sealed class PrizeOdds
    {
        public int PercentChance;
        public PrizeKind Prize;

        /// <summary>The template of the prize kind.</summary>
        public Template? PrizePrefab => CodingTemplates.Find(CodingTemplates.PrizeKey(Prize));
    }
}
