using Wumblet.App.Activities.Coding;
using Wumblet.App.Content;
using Wumblet.Engine;

namespace Velk.Coding.Activity
{
    /// <summary>A prize template with its chance in percent.</summary>
    public sealed class PrizeOdds
    {
        [ValueRange(0, 100)]
        public int PercentChance;
        public PrizeKind Prize;

        /// <summary>The template of the prize kind.</summary>
        public Template? PrizePrefab => CodingTemplates.Find(CodingTemplates.PrizeKey(Prize));
    }
}
