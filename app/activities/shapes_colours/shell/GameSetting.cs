using Wumblet.App.Content;

namespace Velk.ShapesColors
{
    /// <summary>
    /// The activity's settings: camera depths and masks, the test level, and the templates of the level scene, the
    /// camera rig and the sound player (named templates) with the section table.
    /// </summary>
    public sealed class GameSetting : DataAsset
    {
        public int mainCameraDepth = 1;
        public int UICameraDepth = 2;
        public int mainCameraCullingMask = -1;
        public int UICameraCullingMask = -1;
        public bool levelTestOn;
        public LevelParameters? testLevelParameter;
        public bool showMemuWhenGameStart = true;
        public string gameScenePrefab = "";
        public Sections? LevelInfo;
        public string eventSystemPrefab = "";
        public string mainCameraObject = "";
        public string audioManagerObject = "";
    }
}
