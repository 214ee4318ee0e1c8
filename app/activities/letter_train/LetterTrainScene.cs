/*
 * Sets up the letter train activity in two stages. Register files BuildScene under the scene name
 * and BuildRoot under the template path. BuildScene creates only light objects: the controller, an
 * optional demo and the scene context. BuildRoot assembles the camera, scenery, vehicles, sound
 * banks and confetti under one inactive root, hands them to GameController's fields, and activates
 * the root last. BuildWorld draws the still scenery for it, using the same rail and road depths as
 * the vehicles, so both stay lined up.
 */
using System.Numerics;
using AssetBundles;
using Tallowick.Audio;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Velk.LetterTrain;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LetterTrain
{
    /// <summary>
    /// "SCN_LetterTrain", entered from the letters area: a loader that creates the activity's root "LetterTrain",
    /// whose built-in template is drawn here: a sunny meadow with hills, a railway behind a sandy road, the train,
    /// the truck, the bulldozer, the game controller with its sounds, and the finale's confetti.
    /// </summary>
    public static class LetterTrainScene
    {
        public const string SceneName = "SCN_LetterTrain";
        public const string ParentScene = "SCN_ABC_MainMenu";
        /// <summary>
        /// Also sets the confetti's height in BuildRoot (5.5 + 5 = 10.5), so a change here moves
        /// the confetti as well as the zoom.
        /// </summary>
        public const float OrthoSize = 5.5f;
        /// <summary>
        /// The train, the track bed, sleepers, rails and the flower-free strip are all placed from
        /// this depth. The camera looks towards growing z, so 8 lies behind the road at -1.5.
        /// </summary>
        public const float RailZ = 8f;
        public const float RoadZ = -1.5f;

        public static readonly Color Sky = Color.Hex("#A9DFFF");
        public static readonly Color Grass = Color.Hex("#8ED462");

        public static string TemplatePath => AssetBundleKeys.GetEnumDescription(AssetBundleKeys.BundlePathKeys.Velk_LETTER_TRAIN_CONTENT_BUNDLE_PATH) + LetterTrainController.RootPath;

        public static void Register(SceneManager scenes)
        {
            // The Contains test lets Register run again without filing the template twice;
            // whatever is already under the path stays. Passing a lambda leaves the moment of
            // building to Templates.
            if (!Templates.Contains(TemplatePath)) Templates.Register(TemplatePath, () => BuildRoot().GameObject);
            scenes.Register(SceneName, _ => BuildScene());
        }

        public static void BuildScene()
        {
            new GameObject("LetterTrainController").AddComponent<LetterTrainController>();
            // The demo is added only when the override equals "autoplay" exactly; no override, or
            // another value, leaves the activity to the player.
            if (Wumblet.Engine.Hosting.AppOptions.Current.ConfigOverride(LetterTrainDemo.ConfigKey) == "autoplay")
                new GameObject("LetterTrainDemo").AddComponent<LetterTrainDemo>();
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), ParentScene);
        }

        public static GameController BuildRoot()
        {
            var root = new GameObject("LetterTrain");
            // Keeps the components below from waking before their references are set. This works
            // only because each child is parented before its components are added: a new
            // GameObject without a parent would be active already.
            root.SetActive(false);
            var t = root.Transform;
            // RenderSettings is static, so this lighting takes effect when the template is built
            // and is not confined to the root or undone with it.
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.5f));
            RenderSettings.KeyLightColor = new Color(1f, 0.97f, 0.9f);
            RenderSettings.AmbientSkyColor = new Color(0.55f, 0.6f, 0.7f);
            RenderSettings.AmbientGroundColor = new Color(0.36f, 0.34f, 0.28f);

            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(t, false);
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = OrthoSize;
            cam.BackgroundColor = Sky;
            cam.NearClipPlane = 0.1f;
            // The farthest shape is the sun at z = 60, 72 units in front of the camera, so it
            // stays inside this range.
            cam.FarClipPlane = 120f;
            camGo.Transform.Position = new Vector3(0f, 6.2f, -12f);
            camGo.Transform.Rotation = Quat.Euler(12f, 0f, 0f);
            camGo.AddComponent<AudioListener>();
            camGo.AddComponent<Wumblet.Engine.UI.PhysicsRaycaster>();

            BuildWorld(t);

            var train = LetterTrainModels.Train(t, RailZ);
            var truck = LetterTrainModels.Truck(t, RoadZ);
            var dozer = LetterTrainModels.Bulldozer(t, RoadZ);
            // Made once and captured by the blockPrefab lambda below, so the blocks share one
            // frame mesh instead of building their own.
            var frameMesh = LetterTrainModels.BlockFrameMesh();

            var sounds = new GameObject("Sounds");
            sounds.Transform.SetParent(t, false);
            sounds.AddComponent<AudioSource>();
            var general = sounds.AddComponent<AudioSourceAsset>();
            var set = LetterTrainModels.Sounds;
            LetterTrainSounds.Add(general, GameController.activityComplete, set.Complete);
            LetterTrainSounds.Add(general, GameController.confetti_cheer, set.Cheer);
            var snapGo = new GameObject("BlockSnapSounds");
            snapGo.Transform.SetParent(t, false);
            snapGo.AddComponent<AudioSource>();
            var snaps = snapGo.AddComponent<AudioSourceAsset>();
            // Ids count from 1 while the array counts from 0: Placements[0] is filed as woodblock
            // + "1". Adding a clip to the array adds the next id without a change here.
            for (int i = 0; i < set.Placements.Length; i++)
                LetterTrainSounds.Add(snaps, GameController.woodblock + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), set.Placements[i]);
            var musicGo = new GameObject("Music");
            musicGo.Transform.SetParent(t, false);
            musicGo.AddComponent<AudioSource>();
            var music = musicGo.AddComponent<AudioSourceAsset>();
            LetterTrainSounds.Add(music, GameController.backgroundMusicKey, set.Music, loop: true, volume: 0.5f);
            var voGo = new GameObject("VoiceOver");
            voGo.Transform.SetParent(t, false);
            var vo = voGo.AddComponent<AudioSource>();
            // The voice source is handed to the controller, so it must not start by itself when
            // the root is activated.
            vo.PlayOnAwake = false;

            var confettiGo = new GameObject("Confetti");
            confettiGo.Transform.SetParent(t, false);
            // At z = 4 the tilted view ends near y = 8.4, so confetti born at 10.5 drifts in from
            // above the picture. The 90 degree turn points the emitter down; it also lays the
            // box's second side, 4 units, along the depth.
            confettiGo.Transform.Position = new Vector3(0f, OrthoSize + 5f, 4f);
            confettiGo.Transform.Rotation = Quat.Euler(90f, 0f, 0f);
            var confetti = LetterTrainModels.Confetti(confettiGo, 500);
            var main = confetti.Main;
            main.Loop = true;
            main.Duration = 4f;
            main.StartSpeed = new MinMaxCurve(1f, 3f);
            main.StartLifetime = new MinMaxCurve(4f, 6f);
            main.GravityModifier = 0.12f;
            // With lives of at most 6 seconds, 45 a second means no more than about 270 pieces in
            // the air at once.
            confetti.Emission.RateOverTime = 45f;
            var shape = confetti.Shape;
            shape.ShapeType = ParticleSystemShapeType.Box;
            shape.Scale = new Vector3(22f, 4f, 0.5f);

            var go = new GameObject("GameController");
            go.Transform.SetParent(t, false);
            var filter = go.AddComponent<BadWordsFilter>();
            var game = go.AddComponent<GameController>();
            game.TrainController = train;
            game.TruckController = truck;
            game.BulldozerController = dozer;
            // A factory rather than a finished object: each call makes a new block and parents it
            // to the root, keeping its world pose, so blocks belong to the activity's hierarchy.
            game.blockPrefab = () =>
            {
                var b = LetterTrainModels.Block(frameMesh);
                b.Transform.SetParent(t, true);
                return b;
            };
            game.badWordsFilter = filter;
            game.confettis = confetti;
            game.voAudioSource = vo;
            game.GeneralSFX = general;
            game.BlockSnapAudioSource = snaps;
            game.bgMusicSource = music;
            // The largest entry, 3, equals the number of placement clips registered above, and
            // both progressions have seven entries.
            game.slotsProgression = new[] { 1, 2, 2, 3, 3, 2, 3 };
            game.distractorsProgression = new[] { 0, 1, 1, 1, 2, 3, 3 };
            // Wakes everything with its references in place; new field assignments belong above
            // this line.
            root.SetActive(true);
            return game;
        }

        /// <summary>The meadow: sky band, sun, clouds, hills, the grass, the sandy road and the railway.</summary>
        private static void BuildWorld(Transform t)
        {
            var lit = MeshKit.LitWhite;
            var world = new GameObject("World");
            world.Transform.SetParent(t, false);
            // The road and track bed have the same height as the grass slab but are centred 0.03
            // and 0.04 higher, so their tops stand just clear of it instead of flickering in the
            // same plane.
            var ground = new MeshKit()
                .RoundedBox(new Vector3(0f, -0.5f, 2f), new Vector3(60f, 0.5f, 22f), 0.2f, Grass, null, 2)
                .RoundedBox(new Vector3(0f, -0.47f, RoadZ), new Vector3(60f, 0.5f, 2.6f), 0.2f, Color.Hex("#F2D59B"), null, 2)
                .RoundedBox(new Vector3(0f, -0.46f, RailZ), new Vector3(60f, 0.5f, 1.25f), 0.2f, Color.Hex("#C9B99A"), null, 2);
            for (int i = -30; i <= 30; i++)
                ground.RoundedBox(new Vector3(i * 1.2f, 0.06f, RailZ), new Vector3(0.2f, 0.06f, 1.05f), 0.04f, Color.Hex("#9C6B3F"), null, 1);
            foreach (float side in new[] { -0.62f, 0.62f })
                ground.RoundedBox(new Vector3(0f, 0.16f, RailZ + side), new Vector3(60f, 0.05f, 0.05f), 0.03f, Color.Hex("#7D8696"), null, 1);
            // The fixed seed gives the same meadow on each build. Flowers and trees draw from this
            // one generator in turn, so an extra draw in the flower loop would also move the
            // trees.
            var rnd = new Random(7);
            var flowers = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.White, Palette.Purple };
            for (int i = 0; i < 70; i++)
            {
                float x = (float)(rnd.NextDouble() * 44 - 22);
                float z = (float)(rnd.NextDouble() * 14 - 4);
                // Rejects z from -4.4 to 1.4 around the road and 6.4 to 9.6 around the rails.
                // Since z runs from -4 to 10, flowers grow between the two and in a thin strip
                // behind the track, and fewer than 70 remain.
                if (MathF.Abs(z - RoadZ) < 2.9f || MathF.Abs(z - RailZ) < 1.6f) continue;
                ground.Tube(new Vector3(x, 0f, z), new Vector3(x, 0.3f, z), 0.025f, 0.02f, Palette.DeepGreen, 5)
                    .Ellipsoid(new Vector3(x, 0.34f, z), new Vector3(0.16f, 0.07f, 0.16f), flowers[i % flowers.Length], null, 10, 5)
                    .Sphere(new Vector3(x, 0.38f, z), 0.055f, Palette.SunnyYellow, 6, 4);
            }
            for (int i = 0; i < 9; i++)
            {
                // Nine trees, 6 units apart from -24 to 24, each shifted by up to 1 so the row
                // looks uneven.
                float x = -24f + i * 6f + (float)(rnd.NextDouble() * 2 - 1);
                float z = 13f + (float)(rnd.NextDouble() * 3);
                float h = 1.4f + (float)rnd.NextDouble() * 0.8f;
                // The crown's centre is 0.9 above the trunk's top and its radius at least 1.1, so
                // it overlaps the trunk by 0.2 or more and no gap shows.
                ground.Tube(new Vector3(x, 0f, z), new Vector3(x, h, z), 0.22f, 0.16f, Color.Hex("#9C6634"), 8)
                    .Sphere(new Vector3(x, h + 0.9f, z), 1.1f + (float)rnd.NextDouble() * 0.4f, i % 2 == 0 ? Color.Hex("#5DBB4A") : Color.Hex("#4FA83F"), 14, 9);
            }
            // Hills beyond the meadow's far edge (the camera looks down a little, so far things stand low).
            ground.Ellipsoid(new Vector3(-14f, -9f, 32f), new Vector3(16f, 8.7f, 6f), Color.Hex("#7CC95A"), null, 28, 14)
                .Ellipsoid(new Vector3(11f, -9.4f, 34f), new Vector3(18f, 9f, 6f), Color.Hex("#6BBF50"), null, 28, 14)
                .Ellipsoid(new Vector3(0f, -10.5f, 40f), new Vector3(26f, 9.6f, 6f), Color.Hex("#9BD77A"), null, 28, 14);
            ground.BuildObject("Meadow", world.Transform, lit);

            // A separate mesh because it needs another material: an unlit one, so the scene's
            // lighting does not shade the sun and clouds.
            var sky = new MeshKit();
            // Heights are negative because the camera looks down: at z = 56 the middle of the view
            // is near y = -8.3 and its top near -2.6, so these shapes appear high in the picture.
            sky.Sphere(new Vector3(-4.2f, -5.2f, 60f), 0.9f, Palette.SunnyYellow, 24, 14);
            // The third number scales both the puffs and their spacing: at 0.8 the side puffs sit
            // 0.88 from the cloud's middle, so small clouds keep their shape.
            foreach (var (x, y, sz) in new[] { (-2f, -4.9f, 0.8f), (5.5f, -4.4f, 1f), (-10f, -5.4f, 0.7f), (10f, -5.2f, 0.75f) })
                sky.Ellipsoid(new Vector3(x, y, 56f), new Vector3(1.6f, 0.7f, 0.6f) * sz, Palette.White, null, 16, 8)
                    .Ellipsoid(new Vector3(x + 1.1f * sz, y + 0.3f * sz, 56f), new Vector3(1.2f, 0.8f, 0.6f) * sz, Palette.White, null, 16, 8)
                    .Ellipsoid(new Vector3(x - 1.1f * sz, y - 0.1f * sz, 56f), new Vector3(1f, 0.6f, 0.6f) * sz, Palette.White, null, 16, 8);
            sky.BuildObject("Sky", world.Transform, new Material(Shader.Find("Unlit/Color")!) { Name = "SkyShapes" });
        }
    }
}
