using Velk.Core.UI;
using Velk.MyName;
using Wumblet.App.Core.Painting;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>
    /// The ready-made object that the decorate step draws the child's name with: a <see cref="DashedTemplate"/> with
    /// rounded deep-blue dashes, lines wide enough to follow with a finger, in front of the paper.
    /// </summary>
    public static class DecorateNameTemplate
    {
        public const string Key = "VadodUdArez/Content/DecorateName-DashedTemplate.prefab";

        public static void Register()
        {
            if (!Templates.Contains(Key)) Templates.Register(Key, Create);
        }

        public static GameObject Create()
        {
            var go = new GameObject("DecorateName-DashedTemplate");
            go.SetActive(false);
            var t = go.AddComponent<DashedTemplate>();
            t.relativeLineWidth = 0.024f;
            t.zPos = -0.2f;
            t.sortingOrder = 5;
            t.dashMaterial = new Material(Shader.Find("Sprites/Default")!) { Name = "NameDash", MainTexture = DashTexture.Make("NameDash"), Color = Palette.DeepBlue };
            go.SetActive(true);
            return go;
        }
    }
}
