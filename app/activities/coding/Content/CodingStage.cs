/*
 * Builds the whole object tree of the coding activity in code: meadow, camera, default board,
 * walker, prize, particle pool, manager and command canvas. Build creates the root inactive, adds
 * each part below it, fills the manager's fields and only then switches the root on, so the parts
 * start together and fully wired. BuildMeadow places its touchable props through OnGround, which
 * shares its angle of view and 16:9 shape with the camera. BuildCanvas can also be called with
 * another parent, and it passes BuildSlot on as the factory for program slots.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.Coding.Activity;
using Velk.Coding.Activity.Reaction;
using Velk.Coding.Activity.SceneManagement;
using Velk.Coding.Activity.Theme;
using Velk.Core.UI;
using Wumblet.App.Shell;
using Wumblet.App.Character;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.Coding
{
    /// <summary>
    /// The coding activity's root object: a sunny meadow with props that wobble when touched, the camera, the default
    /// board, walker, rig and prize that a challenge replaces, the particle pool, the manager and the command canvas.
    /// </summary>
    public static class CodingStage
    {
        /// <summary>
        /// Also the camera's background colour, so it shows wherever no scenery is drawn.
        /// </summary>
        public static readonly Color Sky = Color.Hex("#A8DEFA");

        /// <summary>The board played when no level came with the scene (it leads straight back to the menu).</summary>
        public static BoardLayout DefaultLayout => new() { Rows = new[] { "O#D" }, CommandSize = 2, Tips = new[] { DirectionEnum.Right, DirectionEnum.Right } };

        /// <summary>
        /// The handles a caller needs after Build; all four are set before it returns.
        /// </summary>
        public sealed class Parts
        {
            public GameObject Root = null!;
            public CodingManager Manager = null!;
            public CodingCanvas Canvas = null!;
            public Camera Camera = null!;
        }

        /// <summary>
        /// Returns with the root already active, so the components may have started by the time the
        /// caller gets the parts.
        /// </summary>
        public static Parts Build()
        {
            var s = new Parts();
            var root = new GameObject("Coding");
            // Everything below is created under an inactive root. Without this, components would
            // start one by one while the references between them were still missing.
            root.SetActive(false);
            s.Root = root;
            // These settings are static and do not belong to the root, so they outlive it until
            // something else sets them.
            RenderSettings.KeyLightDirection = Vector3.Normalize(new Vector3(0.4f, -0.85f, 0.35f));
            RenderSettings.KeyLightColor = new Color(1f, 0.97f, 0.9f);
            RenderSettings.AmbientSkyColor = new Color(0.52f, 0.56f, 0.66f);
            RenderSettings.AmbientGroundColor = new Color(0.34f, 0.32f, 0.26f);

            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            camGo.Transform.SetParent(root.Transform, false);
            var cam = camGo.AddComponent<Camera>();
            cam.FieldOfView = FieldOfView;
            // The same 16:9 shape is written into OnGround; changing one without the other would
            // move the props away from their intended places in the view.
            cam.KeepWidthAspect = 16f / 9f;
            cam.BackgroundColor = Sky;
            cam.FarClipPlane = 200f;
            camGo.AddComponent<AudioListener>();
            // Lets pointer events reach the box colliders of the props, which are in the 3D scene
            // and not on the canvas.
            camGo.AddComponent<PhysicsRaycaster>();
            s.Camera = cam;

            BuildMeadow(root.Transform);

            // The board gets a holder of its own, so it can be swapped without touching its place
            // in the tree.
            var boardHolder = new GameObject("BoardHolder");
            boardHolder.Transform.SetParent(root.Transform, false);
            // DefaultLayout makes a new layout with new arrays on each read, so changing one copy
            // does not affect the next. Its single row has three cells, and its two slots and two
            // Right tips match the two steps from the first cell to the last.
            var board = CodingModels.BuildBoard(DefaultLayout);
            board.Transform.SetParent(boardHolder.Transform, false);
            var walker = CodingModels.BuildWalker();
            walker.Transform.SetParent(root.Transform, false);
            var rig = CodingModels.BuildCameraRig();
            rig.Transform.SetParent(root.Transform, false);
            // The rig does not create a camera; it is given the one made above.
            rig._camera = cam;
            var prize = CodingModels.BuildPrize(PrizeKind.Ball);
            prize.Transform.SetParent(root.Transform, false);

            var poolGo = new GameObject("Particles");
            poolGo.Transform.SetParent(root.Transform, false);
            var pool = poolGo.AddComponent<ParticlesController>();
            // The key is the walker's own constant and not a copied string, so a lookup with that
            // constant finds this entry.
            pool._entries = new[] { new ParticlesEntry { Key = Velk.Coding.Activity.Character.Walker._particleKey, Instances = 2, ParticlePrefab = CodingModels.Sparkles } };

            // The out values are the panels and the palette that the theme switcher below needs
            // and that CodingCanvas does not offer in that form.
            var canvas = BuildCanvas(root.Transform, out var sidePanelImage, out var bottomImage, out var palette);
            s.Canvas = canvas;

            var managerGo = new GameObject("CodingManager");
            managerGo.Transform.SetParent(root.Transform, false);
            managerGo.AddComponent<AudioSource>();
            var switcher = managerGo.AddComponent<ThemeSwitcher>();
            switcher.sidePanel = new[] { sidePanelImage };
            switcher.bottomPanel = bottomImage;
            switcher.commandQueue = canvas._commandsPanel?.Transform;
            switcher.commands = palette;
            // Names the menu as the scene to go to from here, using the manager's constant.
            var context = managerGo.AddComponent<CodingLoadSceneContextSetup>();
            context.sceneName = CodingManager.MenuSceneName;
            context.staticDotsVisible = true;
            var manager = managerGo.AddComponent<CodingManager>();
            // BuildBoard returns the plain object, so the Board component has to be fetched from
            // it.
            manager._board = board.GetComponent<Board>();
            manager._walker = walker;
            manager._objectiveTransform = prize;
            manager._cameraController = rig;
            manager._particlesController = pool;
            manager._codingCanvas = canvas;
            manager._removeCommandSFX = CodingSounds.RemoveCommand();
            manager._challengeCompletedSFX = CodingSounds.ChallengeCompleted();
            manager._levelCompletedSFX = CodingSounds.LevelCompleted();
            manager._walkerDisappearSFX = CodingSounds.Disappear();
            s.Manager = manager;
            // Last step on purpose: the manager and the canvas now find their fields filled.
            root.SetActive(true);
            return s;
        }

        /// <summary>
        /// Draws the still scenery as one mesh and then adds each prop as an object of its own,
        /// because a prop has to move and be touched separately. The ground lies at a height of
        /// -0.45, and flowers and props all stand on that height.
        /// </summary>
        private static void BuildMeadow(Transform root)
        {
            var kit = new MeshKit();
            kit.Disc(new Vector3(0f, -0.45f, 0f), Vec3.Up, 90f, Color.Hex("#7CC957"), 48);
            kit.Ellipsoid(new Vector3(-30f, -5f, 48f), new Vector3(30f, 10f, 10f), Color.Hex("#79C95A"), null, 24, 12);
            kit.Ellipsoid(new Vector3(22f, -5f, 52f), new Vector3(32f, 11f, 10f), Color.Hex("#6BBF50"), null, 24, 12);
            kit.Ellipsoid(new Vector3(-3f, -6f, 62f), new Vector3(44f, 12f, 10f), Color.Hex("#93D770"), null, 24, 12);
            // The fixed seed gives the same flowers on each build, so the meadow does not change
            // between challenges.
            var rnd = new System.Random(23);
            var petals = new[] { Palette.BerryPink, Palette.SunnyYellow, Palette.Purple, Palette.White, Palette.WarmOrange };
            for (int i = 0; i < 60; i++)
            {
                // x runs from -20 to 20 and z from -12 to 18. Both numbers are drawn before the
                // test below, so a skipped flower does not shift the positions of the later ones.
                float x = (float)rnd.NextDouble() * 40f - 20f, z = (float)rnd.NextDouble() * 30f - 12f;
                // Keeps a square of 10 by 10 around the origin free for the board, so fewer than
                // 60 flowers may appear.
                if (MathF.Abs(x) < 5f && MathF.Abs(z) < 5f) continue;
                var head = new Vector3(x, -0.15f, z);
                kit.Tube(new Vector3(x, -0.45f, z), head, 0.03f, 0.02f, Palette.DeepGreen, 6);
                // The colour follows the loop index, skipped flowers included: index 7 takes the
                // third of the five colours.
                kit.Sphere(head, 0.14f, petals[i % petals.Length], 8, 5);
            }
            foreach (var c in new[] { new Vector3(-16f, 14f, 52f), new Vector3(8f, 16f, 58f), new Vector3(26f, 13f, 50f) })
                kit.Ellipsoid(c, new Vector3(4.5f, 1.6f, 1.5f), Palette.White, null, 14, 8).Ellipsoid(c + new Vector3(2.4f, 0.8f, 0f), new Vector3(2.8f, 1.6f, 1.4f), Palette.White, null, 12, 8);
            kit.BuildObject("Meadow", root, MeshKit.LitWhite);

            // Props: trees and mushrooms that wobble and sing when touched (not while a program runs). Each stands at a
            // point of the top view as a 16:9 window shows it, clear of the board and the panels: a 4:3 window shows
            // that view's whole width and a wide one its whole height, so every prop is inside the window at every shape.
            // The point is where the top of the prop (a tree's crown, a mushroom's cap) shows: seen from above, that is
            // most of what shows of it.
            foreach (var (at, scale, kind) in new[] { (new Vector2(0.15f, 0.42f), 0.9f, 0), (new Vector2(0.72f, 0.75f), 1f, 0), (new Vector2(0.1f, 0.15f), 1f, 1), (new Vector2(0.74f, 0.38f), 0.9f, 1) })
            {
                // Aims at the height of the crown or cap, then drops the prop to the ground. A
                // tree at scale 0.9 is aimed at -0.45 + 2 × 0.9 = 1.35, and only x and z of that
                // point are kept. The result is a world position used as a local one, so the root
                // has to stay at the origin, unturned and unscaled.
                var pos = OnGround(at, -0.45f + (kind == 0 ? 2f : 0.55f) * scale) with { Y = -0.45f };
                var prop = new GameObject(kind == 0 ? "Tree" : "Mushroom");
                prop.Transform.SetParent(root, false);
                prop.Transform.LocalPosition = pos;
                prop.Transform.LocalScale = new Vector3(scale);
                // A new kit for each prop keeps its mesh apart from the meadow's. The shapes start
                // at local zero, so scaling keeps the foot on the ground.
                var m = new MeshKit();
                if (kind == 0)
                    m.Tube(Vector3.Zero, new Vector3(0f, 1.4f, 0f), 0.22f, 0.16f, Color.Hex("#9C6634"), 10)
                     .Sphere(new Vector3(0f, 2.0f, 0f), 0.95f, Color.Hex("#5DBB4A"), 16, 10).Sphere(new Vector3(0.55f, 1.7f, 0.2f), 0.6f, Color.Hex("#6CC551"), 12, 8)
                     .Sphere(new Vector3(-0.5f, 1.75f, -0.1f), 0.62f, Color.Hex("#52AE43"), 12, 8)
                     .Sphere(new Vector3(0.3f, 2.3f, 0.75f), 0.1f, Palette.BerryPink, 8, 5).Sphere(new Vector3(-0.4f, 2.0f, 0.7f), 0.1f, Palette.BerryPink, 8, 5);
                else
                    m.Tube(Vector3.Zero, new Vector3(0f, 0.5f, 0f), 0.14f, 0.12f, Palette.Cream, 10)
                     .Ellipsoid(new Vector3(0f, 0.55f, 0f), new Vector3(0.45f, 0.28f, 0.45f), Color.Hex("#E94F4F"), null, 16, 8)
                     .Sphere(new Vector3(0.2f, 0.75f, 0.15f), 0.07f, Palette.White, 8, 5).Sphere(new Vector3(-0.18f, 0.72f, -0.12f), 0.06f, Palette.White, 8, 5);
                m.BuildObject("Mesh", prop.Transform, MeshKit.LitWhite);
                var col = prop.AddComponent<BoxCollider>();
                // Centre and size together make the box start at the foot: 0 to 3 for a tree and 0
                // to 0.9 for a mushroom, before scaling.
                col.Center = new Vector3(0f, kind == 0 ? 1.5f : 0.45f, 0f);
                col.Size = kind == 0 ? new Vector3(1.8f, 3f, 1.8f) : new Vector3(0.9f, 0.9f, 0.9f);
                var wobble = prop.AddComponent<YawTouchReacting>();
                wobble._duration = 0.5f;
                prop.AddComponent<SoundFXTouchReaction>()._sound = kind == 0 ? CodingSounds.Chime() : CodingSounds.Boing();
            }
        }

        /// <summary>The camera's vertical angle of view (degrees).</summary>
        public const float FieldOfView = 40f;

        /// <summary>The point of the ground (at height <paramref name="y"/>) seen at a viewport point of the top view in a 16:9 window.</summary>
        public static Vector3 OnGround(Vector2 viewport, float y)
        {
            // The view is rebuilt from the two top view points and not read from the camera, so
            // the answer does not depend on where the camera is at the moment.
            var eye = CodingModels.TopViewPosition;
            var forward = Vector3.Normalize(CodingModels.TopViewTarget - eye);
            // The first product gives the right-hand direction and the second the true up of the
            // tilted view. A view straight down would make the first one zero and the result
            // unusable, so eye and target must not be exactly above each other.
            var right = Vector3.Normalize(Vector3.Cross(Vec3.Up, forward));
            var up = Vector3.Cross(forward, right);
            // Half of 40 degrees gives tanV of about 0.364, and the 16:9 shape widens that to
            // about 0.647 for tanH.
            float tanV = MathF.Tan(FieldOfView * 0.5f * Mathx.Deg2Rad), tanH = tanV * 16f / 9f;
            // Maps 0 to 1 onto -1 to 1, so 0.5 is the middle. A viewport x of 0.15 becomes -0.7,
            // which leans the ray about 0.453 to the left for each unit forward.
            var ray = forward + right * ((viewport.X * 2f - 1f) * tanH) + up * ((viewport.Y * 2f - 1f) * tanV);
            // The number of ray lengths down to the wanted height. The ray has to slope towards
            // that height: a level one divides by zero, and one that slopes away gives a point
            // behind the eye.
            float t = (y - eye.Y) / ray.Y;
            return eye + ray * t;
        }

        /// <summary>The command canvas: palette on the right, program row at the bottom, run and reset, indicator, overlay.</summary>
        public static CodingCanvas BuildCanvas(Transform parent, out Image sidePanelImage, out Image bottomImage, out Transform palette)
        {
            // The whole reference layout fits every window shape: the palette stays inside a wide window's height.
            var canvasComponent = ShellUi.MenuCanvas("CodingCanvas", 0);
            var go = canvasComponent.GameObject;
            go.Transform.SetParent(parent, false);
            // Inactive until all fields are set. When the parent is inactive too, as in Build, the
            // canvas only comes alive together with it.
            go.SetActive(false);
            go.AddComponent<AudioSource>();
            var root = go.Transform;

            // The program row, bottom centre.
            var bottom = UIFactory.CreateRect("BottomPanel", root, new Vector2(900, 170));
            // Anchored at 45 percent of the width, a little left of the middle and away from the
            // palette and round buttons on the right edge.
            bottom.AnchorMin = bottom.AnchorMax = new Vector2(0.45f, 0f);
            bottom.AnchoredPosition = new Vector2(0, 96);
            ShellUi.Shadow(bottom.Transform, new Vector2(640, 150), 40, new Vector2(0, -8));
            bottomImage = UIFactory.CreateImage(bottom.Transform, "Back", new Vector2(640, 150), Color.Hex("#FFF1D6"), WidgetSprites.Pill(640, 150, 48, shaded: false, sliced: true), Image.ImageType.Sliced);
            bottomImage.RaycastTarget = false;
            var commands = UIFactory.CreateRect("CommandsPanel", bottom.Transform, new Vector2(600, 140));
            var commandsImage = commands.GameObject.AddComponent<Image>();
            commandsImage.Color = new Color(1, 1, 1, 0);
            commandsImage.RaycastTarget = false;
            // The height is the width times 184/160, so a slot size of 100 would give 125 by
            // 143.75.
            var indicator = UIFactory.CreateImage(bottom.Transform, "Indicator", new Vector2(CodingLayout.SlotSize * 1.25f, CodingLayout.SlotSize * 1.25f * 184f / 160f), Color.White, CodingArt.Indicator());
            indicator.RaycastTarget = false;
            // Waits left of the row: 380 from the middle is beyond the cream back's half width of
            // 320 but still inside the 900 wide panel.
            indicator.RectTransform.AnchoredPosition = new Vector2(-380, 9);

            // The palette, right.
            var side = UIFactory.CreateRect("SidePanel", root, new Vector2(170, 500));
            side.AnchorMin = side.AnchorMax = new Vector2(1f, 0.5f);
            side.AnchoredPosition = new Vector2(-104, 92);
            var holder = UIFactory.CreateRect("Holder", side.Transform, new Vector2(170, 500));
            ShellUi.Shadow(holder.Transform, new Vector2(150, 500), 44, new Vector2(0, -8));
            sidePanelImage = UIFactory.CreateImage(holder.Transform, "Back", new Vector2(150, 500), Color.Hex("#FFF1D6"), WidgetSprites.Pill(150, 500, 48, shaded: false, sliced: true), Image.ImageType.Sliced);
            sidePanelImage.RaycastTarget = false;
            var paletteRt = UIFactory.CreateRect("Commands", holder.Transform, new Vector2(150, 500));
            palette = paletteRt.Transform;
            var order = new[] { DirectionEnum.Up, DirectionEnum.Left, DirectionEnum.Right, DirectionEnum.Down };
            for (int i = 0; i < order.Length; i++)
            {
                var cell = UIFactory.CreateRect("Command_" + order[i], paletteRt.Transform, new Vector2(104, 104));
                // A step of 118 for cells of 104 leaves gaps of 14. The centres fall at 177, 59,
                // -59 and -177, evenly around the middle of the panel.
                cell.AnchoredPosition = new Vector2(0, 177 - i * 118);
                // A faint copy that is a sibling of the draggable picture, so it stays in the cell
                // when that picture is moved away.
                var ghost = UIFactory.CreateImage(cell.Transform, "Ghost", new Vector2(104, 104), new Color(1, 1, 1, 0.35f), CodingArt.Command(order[i]));
                ghost.RaycastTarget = false;
                var img = UIFactory.CreateImage(cell.Transform, "Drag", new Vector2(104, 104), Color.White, CodingArt.Command(order[i]));
                var cmd = img.GameObject.AddComponent<DraggableCommand>();
                cmd._direction = order[i];
            }

            // Run and reset, bottom right.
            Button RoundButton(string name, Sprite sprite)
            {
                // Run and reset get the same anchor and position, so they share one spot and only
                // one of them should show at a time.
                var b = UIFactory.CreateRect(name, root, new Vector2(150, 150));
                b.AnchorMin = b.AnchorMax = new Vector2(1f, 0f);
                b.AnchoredPosition = new Vector2(-104, 96);
                var face = UIFactory.CreateImage(b.Transform, "Face", new Vector2(150, 150), Color.White, sprite);
                var button = face.GameObject.AddComponent<Button>();
                button.TargetGraphic = face;
                return button;
            }
            var run = RoundButton("RunButton", CodingArt.RunButton());
            var reset = RoundButton("ResetButton", CodingArt.ResetButton());
            // The Button sits on the inner face, so hiding reset hides only that face; its
            // positioned parent stays active, and showing the button again takes a single switch.
            reset.Transform.Parent!.GameObject.SetActive(true);
            reset.GameObject.SetActive(false);

            var anchor = UIFactory.CreateRect("DraggableAnchor", root, new Vector2(10, 10));
            anchor.AnchorMin = anchor.AnchorMax = Vector2.Zero;
            // Starts fully transparent and takes no touches, so it does not disturb the controls
            // while it covers the whole canvas.
            var overlay = UIFactory.CreateImage(root, "Overlay", Vector2.Zero, new Color(1f, 0.98f, 0.92f, 0f), null);
            overlay.RectTransform.Stretch();
            overlay.RaycastTarget = false;

            // Added only after all the objects exist, so each field can be filled in one go.
            var canvas = go.AddComponent<CodingCanvas>();
            canvas.DraggableAnchor = anchor;
            canvas._imageOverlay = overlay;
            canvas._sidePanel = side.GameObject;
            canvas._sidePanelHolderTransform = holder;
            canvas._bottomPanel = bottom.GameObject;
            canvas._commandIndicator = indicator.RectTransform;
            canvas._commandsPanel = commands;
            // A method and not an object: each call builds a new slot under the parent it is
            // given.
            canvas._commandSlotPrefab = BuildSlot;
            canvas._runButton = run;
            canvas._resetButton = reset;
            canvas._runButtonSFX = CodingSounds.Run();
            canvas._runButtonWobbleSFX = CodingSounds.Wobble();
            canvas._resetButtonSFX = CodingSounds.Reset();
            canvas._indicatorSFX = CodingSounds.Indicator();
            go.SetActive(true);
            return canvas;
        }

        /// <summary>One program slot: a cream well with its tip and the command picture that can be dragged to another slot.</summary>
        public static CommandSlot BuildSlot(Transform parent)
        {
            var rt = UIFactory.CreateRect("Slot", parent, new Vector2(CodingLayout.SlotSize, CodingLayout.SlotSize));
            // Inactive while it is put together, so the slot and its command do not start before
            // the two images are assigned.
            rt.GameObject.SetActive(false);
            var back = rt.GameObject.AddComponent<Image>();
            back.Sprite = CodingArt.Slot();
            // Hint and command both start without a sprite; the slot receives references to them
            // so that pictures can be set later.
            var hint = UIFactory.CreateImage(rt.Transform, "Hint", new Vector2(CodingLayout.SlotSize, CodingLayout.SlotSize), Color.White, null);
            hint.RaycastTarget = false;
            // Six units smaller than the slot, which leaves a rim of 3 on each side. Unlike the
            // hint it keeps taking touches, because it is the part that is dragged.
            var command = UIFactory.CreateImage(rt.Transform, "Command", new Vector2(CodingLayout.SlotSize - 6, CodingLayout.SlotSize - 6), Color.White, null);
            command.GameObject.AddComponent<ReorderableCommand>();
            var slot = rt.GameObject.AddComponent<CommandSlot>();
            slot._hintImage = hint;
            slot._currentCommandImage = command;
            rt.GameObject.SetActive(true);
            return slot;
        }
    }
}
