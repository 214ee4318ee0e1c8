/*
 * Builds the whole free-play scene in code: camera, meadow, walkable ground, toys, walker, bubble
 * maker and manager. Everything hangs under one root that stays inactive while components are
 * added and wired, and is switched on as the last step. From then on the components run by
 * themselves: the manager registers, its Start shows the toys, and the toys report to the walker
 * through the manager. Build returns the main components for callers that need them, while
 * BuildScene drops them.
 */
using System.Numerics;
using Velk.Coding.Activity.SceneManagement;
using Velk.Coding.Playtime;
using Velk.Core.UI;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>The free-play scene ("SCN_Playscene"): a round lawn in a ring of trees where the walker plays with its toys.</summary>
    public static class PlaytimeStage
    {
        /// <summary>
        /// The null-forgiving defaults hold only during Build, which fills in all the fields before
        /// it returns.
        /// </summary>
        public sealed class Parts
        {
            public PlaytimeManager Manager = null!;
            public PlaytimeWalker Walker = null!;
            public PlaytimeDuck Duck = null!;
            public PlaytimeBall Ball = null!;
            public Camera Camera = null!;
        }

        public static void BuildScene() => Build();

        public static Parts Build()
        {
            var s = new Parts();
            var root = new GameObject("Playscene");
            // Inactive until the end, so that no Awake or Start below sees a half-wired scene.
            root.SetActive(false);
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.4f, -0.85f, 0.35f));
            RenderSettings.KeyLightColor = new Color(1f, 0.97f, 0.9f);
            RenderSettings.AmbientSkyColor = new Color(0.52f, 0.56f, 0.66f);
            RenderSettings.AmbientGroundColor = new Color(0.34f, 0.32f, 0.26f);

            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(root.Transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = 45f;
            cam.KeepWidthAspect = 16f / 9f;
            cam.BackgroundColor = CodingStage.Sky;
            cam.FarClipPlane = 200f;
            camGo.Transform.Position = new Vector3(0f, 5.2f, -6.8f);
            camGo.Transform.LookAt(new Vector3(0f, 0.2f, 1.4f));
            camGo.AddComponent<AudioListener>();
            camGo.AddComponent<Wumblet.Engine.UI.PhysicsRaycaster>();
            // Sits on the camera's own object because its Start looks for the Camera there.
            camGo.AddComponent<ColliderFromCamera>().distance = 15f;
            s.Camera = cam;

            var kit = new MeshKit();
            // The wide outer meadow lies 0.02 lower than the inner lawn, so the two discs do not
            // flicker through each other.
            kit.Disc(new Vector3(0f, -0.02f, 0f), Vec3.Up, 90f, Color.Hex("#7CC957"), 48);
            kit.Disc(new Vector3(0f, 0f, 0.5f), Vec3.Up, 7.5f, Color.Hex("#93D96B"), 48);
            // The fixed seed gives the trees the same crown sizes on each build.
            var rnd = new System.Random(5);
            var petals = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.White };
            for (int i = 0; i < 26; i++)
            {
                // Spreads 26 places over an ellipse around the lawn, with radius 8.6 across and
                // 7.2 in depth.
                float a = i / 26f * MathF.Tau;
                var p = new Vector3(MathF.Cos(a) * 8.6f, 0f, 0.5f + MathF.Sin(a) * 7.2f);
                // Leaves a gap on the camera's side so that nothing blocks the view: places 16 to
                // 23 fall below -3 and are skipped, which leaves 18.
                if (p.Z < -3f) continue;
                // Every third place gets a tree and the others a flower. The crown's centre is at
                // 2.0 with a radius of at least 0.95, so it reaches down over the top of the 1.3
                // high trunk.
                if (i % 3 == 0)
                    kit.Tube(p, p + new Vector3(0, 1.3f, 0), 0.2f, 0.15f, Color.Hex("#9C6634"), 8).Sphere(p + new Vector3(0, 2.0f, 0), 0.95f + (float)rnd.NextDouble() * 0.3f, Color.Hex("#5DBB4A"), 14, 9);
                else
                    kit.Tube(p, p + new Vector3(0, 0.35f, 0), 0.03f, 0.02f, Palette.DeepGreen, 6).Sphere(p + new Vector3(0, 0.35f, 0), 0.16f, petals[i % petals.Length], 8, 5);
            }
            // The hills are ellipsoids sunk to -4, so only their caps show, rising to heights of 5
            // and 6.
            kit.Ellipsoid(new Vector3(-24f, -4f, 40f), new Vector3(26f, 9f, 9f), Color.Hex("#79C95A"), null, 24, 12);
            kit.Ellipsoid(new Vector3(20f, -4f, 44f), new Vector3(30f, 10f, 9f), Color.Hex("#6BBF50"), null, 24, 12);
            kit.BuildObject("Meadow", root.Transform, MeshKit.LitWhite);
            var ground = new GameObject("Ground");
            ground.Transform.SetParent(root.Transform, false);
            var gc = ground.AddComponent<BoxCollider>();
            // A box 1 thick centred at -0.5 puts its top at height 0, level with the inner lawn.
            gc.Center = new Vector3(0f, -0.5f, 0f);
            gc.Size = new Vector3(60f, 1f, 60f);
            var nav = new GameObject("Walkable");
            nav.Transform.SetParent(root.Transform, false);
            var surface = nav.AddComponent<NavMeshSurface>();
            // Matches the agent's radius set further down; change both together.
            surface.AgentRadius = 0.4f;
            surface.AddRectangle(new Vector2(0f, 1.5f), new Vector2(10f, 7f));

            var toys = new GameObject("Toys");
            toys.Transform.SetParent(root.Transform, false);
            // Both toys come back inactive and stay so when the root is switched on; the manager
            // activates those the prize calls for.
            s.Duck = PlaytimeTemplates.BuildDuck(toys.Transform, new Vector3(-2.6f, 0f, 1.5f));
            s.Duck.Transform.LocalRotation = Quat.Euler(0f, 140f, 0f);
            // The height equals the ball's radius, so it starts resting on the ground.
            s.Ball = PlaytimeTemplates.BuildBall(toys.Transform, new Vector3(2.4f, 0.4f, 0.8f));

            var walkerGo = new GameObject("PlaytimeWalker");
            walkerGo.SetActive(false);
            walkerGo.Transform.SetParent(root.Transform, false);
            walkerGo.Transform.LocalPosition = new Vector3(0f, 0f, -1.5f);
            var (rig, _, _) = CodingModels.BuildChick(walkerGo);
            walkerGo.Transform.LocalScale = new Vector3(1.6f);
            var agent = walkerGo.AddComponent<NavMeshAgent>();
            agent.Speed = 2.2f;
            agent.AngularSpeed = 360f;
            agent.Acceleration = 8f;
            // Must stay below the walker's interaction distances of 2, 3 and 5, or the agent would
            // halt before it is close enough to act.
            agent.StoppingDistance = 0.6f;
            agent.Radius = 0.4f;
            var rb = walkerGo.AddComponent<Rigidbody>();
            // Kinematic, so the agent moves the walker and physics does not push it about.
            rb.IsKinematic = true;
            var wc = walkerGo.AddComponent<SphereCollider>();
            wc.Radius = 0.4f;
            // Centre height and radius are equal, which puts the bottom of the sphere at the
            // walker's feet.
            wc.Center = new Vector3(0f, 0.4f, 0f);
            var walker = walkerGo.AddComponent<PlaytimeWalker>();
            walker._animator = rig;
            walkerGo.SetActive(true);
            s.Walker = walker;

            var maker = new GameObject("BubbleMaker");
            maker.Transform.SetParent(root.Transform, false);
            maker.Transform.LocalPosition = new Vector3(0.5f, 0.6f, 3.5f);
            maker.AddComponent<BubbleMaker>()._bubblePrefab = PlaytimeTemplates.NewBubble;

            var managerGo = new GameObject("PlaytimeManager");
            managerGo.Transform.SetParent(root.Transform, false);
            var manager = managerGo.AddComponent<PlaytimeManager>();
            manager._playtimeWalker = walker;
            manager._duckGameObject = s.Duck.GameObject;
            manager._ballGameObject = s.Ball.GameObject;
            // The name has to be set while the root is inactive, because the setup reads it in
            // Awake.
            managerGo.AddComponent<PlaytimeLoadSceneContextSetup>().sceneName = CodingScenes.MenuScene;
            s.Manager = manager;
            // The references are complete now, so the Awake and Start methods may run.
            root.SetActive(true);
            return s;
        }
    }
}
