using Wumblet.Engine;

namespace Velk_Core
{
    /// <summary>
    /// An authored content menu whose entries are handed out in an order that depends on the season: seasonal entries can
    /// come to the front or be hidden outside their season, and special entries always lead. The authored list is never
    /// changed by reading it.
    /// </summary>
    public sealed class VornMenu
    {
        public enum SeasonResponse
        {
            Dont_Reorder = 0,
            Bring_Current_To_Front = 1,
            Hide_Non_Defaults = 2,
        }

        public SeasonalCatagory currentSeason;
        public SeasonResponse seasonOrdering = SeasonResponse.Bring_Current_To_Front;
        public List<VornMenuItem> menuItems = new();

        public List<VornMenuItem> orderedItems => FetchMenuItems(menuItems);

        public List<VornMenuItem> FetchMenuItems(List<VornMenuItem> items)
        {
            var list = new List<VornMenuItem>(items.Count);
            foreach (var row in items) list.Add(row.Copy());
            switch (seasonOrdering)
            {
                case SeasonResponse.Hide_Non_Defaults:
                    for (int i = list.Count - 1; i >= 0; i--)
                    {
                        var c = list[i].seasonalCatagory;
                        if (c != SeasonalCatagory.Default && c != SeasonalCatagory.Special && c != currentSeason) list.RemoveAt(i);
                    }
                    list.Sort(currentSeason != SeasonalCatagory.Default ? new SeasonFront(currentSeason) : new SeasonReorder());
                    break;
                case SeasonResponse.Bring_Current_To_Front:
                    list.Sort(new SeasonFront(currentSeason));
                    break;
                default:
                    list.Sort(new SeasonReorder());
                    break;
            }
            return list;
        }

        public void ConversionToolPurgeExisting()
        {
            menuItems.Clear();
            Log.Warning("Contents cleared.");
        }

        public void ConversionToolAddItems(int index, bool isFree, VornMenuContent? content) =>
            menuItems.Add(new VornMenuItem { index = index, isFree = isFree, seasonalCatagory = SeasonalCatagory.Default, contentAddressables = content });
    }
}
