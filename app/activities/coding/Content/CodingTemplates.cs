using Wumblet.Engine;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// The names of the coding game's templates (walker, camera rig, prizes, obstacles, the activity's root and the toys)
    /// and their registration: each is built in code by <see cref="CodingModels"/>.
    /// </summary>
    public static class CodingTemplates
    {
        public const string ActivityKey = "Coding/Activity";
        public const string WalkerKey = "Coding/Walker";
        public const string CameraKey = "Coding/CameraRig";

        public static string PrizeKey(PrizeKind kind) => "Coding/Prizes/" + kind;
        public static string ObstacleKey(string name) => "Coding/Obstacles/" + name;

        public static readonly string[] ObstacleNames = { "Rock", "Bush", "Crate" };

        /// <summary>The registered template of that name, or none.</summary>
        public static Template? Find(string? name) => name is not null && Templates.TryGet(name, out var t) ? t : null;

        public static void Register()
        {
            Add(ActivityKey, () => CodingStage.Build().Root);
            Add(WalkerKey, () => CodingModels.BuildWalker().GameObject);
            Add(CameraKey, () => CodingModels.BuildCameraRig().GameObject);
            foreach (var kind in Enum.GetValues<PrizeKind>())
            {
                var k = kind;
                Add(PrizeKey(k), () => CodingModels.BuildPrize(k).GameObject);
            }
            foreach (var name in ObstacleNames)
            {
                var n = name;
                Add(ObstacleKey(n), () => CodingModels.BuildObstacle(n).GameObject);
            }
        }

        private static void Add(string key, Func<GameObject> factory)
        {
            if (!Templates.Contains(key)) Templates.Register(key, factory);
        }
    }
}
