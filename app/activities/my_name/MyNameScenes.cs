using Wumblet.Engine;

namespace Wumblet.App.Activities.MyName
{
    /// <summary>The scenes of the my-name activity, entered from the letters area.</summary>
    public static class MyNameScenes
    {
        public const string EnterName = "SCN_VadodUdArez_EnterName";
        public const string TapLetters = "SCN_VadodUdArez_TapLetters";
        public const string Laundry = "SCN_VadodUdArez_Laundry";
        public const string Decorate = "SCN_DecorateActivity";
        /// <summary>The letters area, where the activity is entered and where its road ends while decorating is missing.</summary>
        public const string BackScene = "SCN_ABC_MainMenu";

        public static void Register(SceneManager scenes)
        {
            scenes.Register(EnterName, _ => NameEntryBuilder.Build());
            scenes.Register(TapLetters, _ => TapLettersBuilder.Build());
            scenes.Register(Laundry, _ => LaundryBuilder.Build());
            DecorateNameTemplate.Register();
        }
    }
}
