/*
 * Registers the tracing templates of all 52 letters and the scene in which one of them is traced.
 * Register runs first and only stores factories, so glyph objects and the scene itself are made on
 * demand. Build wires camera, buttons and sounds to an ABCKinestheticController on an inactive
 * object and activates it last; from there the controller finds its letter through the template
 * paths registered here.
 */
using System.Numerics;
using Wumblet.App.Startup.Packaging;
using Velk.ABC;
using Velk.Core.UI;
using Velk.Core.UI.Navigation;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Wumblet.App.Activities.LettersNumbers
{
    /// <summary>
    /// "SCN_ABC_Kinesthetic": an orthographic view over a soft sky where the letter's tracing object is placed, the
    /// Previous and Next buttons and the scene's sounds. Every letter's tracing object is a template registered under
    /// its path in the letters' bundle and in the app's data, built from its glyph.
    /// </summary>
    public static class KinestheticScene
    {
        /// <summary>
        /// Half the height of the view, so 10 world units are visible from bottom to top. The
        /// backdrop is sized from it, and the controller scales the letter by the camera that
        /// carries it.
        /// </summary>
        public const float OrthographicSize = 5f;

        public static void Register(SceneManager scenes)
        {
            for (int i = 0; i < 52; i++)
            {
                // Declared inside the loop so that each factory below captures its own glyph; the
                // lambda runs long after the loop has moved on.
                var glyph = GlyphLibrary.Letter(i)!;
                // The two roots match the two choices in LetterPaths.TracingObject: the bundle
                // path for remote builds and the app data root for local ones. The controller
                // therefore finds a template either way.
                foreach (var root in new[] { AssetBundles.AssetBundleKeys.GetEnumDescription(AssetBundles.AssetBundleKeys.BundlePathKeys.Velk_ABC_CONTENT_BUNDLE_PATH), LetterPaths.AppDataRoot })
                {
                    var path = LetterPaths.TracingObject(root, i);
                    // A path that is already registered keeps its template, so calling Register
                    // again does no harm to it.
                    if (!Templates.Contains(path)) Templates.Register(path, () => GlyphFactory.Create(glyph));
                }
            }
            scenes.Register(ABCKinestheticController.SceneName, _ => Build());
        }

        public static ABCKinestheticController Build()
        {
            var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
            var cam = camGo.AddComponent<Camera>();
            cam.Orthographic = true;
            cam.OrthographicSize = OrthographicSize;
            cam.BackgroundColor = Palette.Cream;
            camGo.Transform.Position = new Vector3(0, 0, -10);
            camGo.AddComponent<AudioListener>();
            Backdrop();

            var canvas = ShellUi.Canvas("KinestheticCanvas", 10);
            var go = new GameObject("KinestheticController");
            // Inactive while it is being wired, so the controller does not start before its
            // buttons, keys and sounds are set. The matching SetActive(true) must stay last.
            go.SetActive(false);
            var controller = go.AddComponent<ABCKinestheticController>();
            // One key for each letter of the alphabet, "VO_ABC_Trace_a" to "VO_ABC_Trace_z".
            // PlayTraceAudio folds the capitals onto the same 26 entries.
            controller.localisedVOClipKeys = Enumerable.Range(0, 26).Select(i => "VO_ABC_Trace_" + (char)('a' + i)).ToArray();
            var previous = LetterUi.CornerArrowButton(canvas.Transform, "Button_Previous", false, Palette.SkyBlue);
            var next = LetterUi.CornerArrowButton(canvas.Transform, "Button_Next", true, Palette.LeafGreen);
            next.GameObject.AddComponent<Velk.PulseBehavior>();
            previous.OnClick.AddListener(controller.Previous);
            next.OnClick.AddListener(controller.Next);
            // The parent is handed over, not the button. The controller looks for Button and
            // PulseBehavior among the children, and both sit on the button's own object.
            controller.buttonPrevious = previous.Transform.Parent!.GameObject;
            controller.buttonNext = next.Transform.Parent!.GameObject;
            var sounds = new GameObject("Sounds");
            sounds.AddComponent<AudioSource>();
            controller.audioSourceAsset = sounds.AddComponent<Tallowick.Audio.AudioSourceAsset>();
            LettersSounds.Fill(controller.audioSourceAsset);
            // The lower-case menu is only the starting value; HandleNavigationMessage puts in the
            // menu that fits the letter's case.
            LoadSceneContextSetup.Add(new GameObject("SceneContext"), LettersMenuScenes.LowerMenu);
            go.SetActive(true);
            return controller;
        }

        /// <summary>A sky-to-meadow gradient filling the view behind the letter, with a few soft clouds.</summary>
        private static void Backdrop()
        {
            // The quad stretches this texture unevenly: 64 texels span 28.8 units and 256 span 12,
            // so painted shapes appear roughly ten times wider in proportion than they are drawn.
            var p = new Painter(Painter.NewTexture(64, 256, "KinestheticSky")).Gradient(Color.Hex("#E9F7D8"), Color.Hex("#D6EEFF"));
            p.Ellipse(14, 210, 12, 6, new Color(1f, 1f, 1f, 0.7f));
            p.Ellipse(50, 180, 10, 5, new Color(1f, 1f, 1f, 0.6f));
            var tex = p.Done();
            var go = new GameObject("Backdrop");
            // With size 5 the quad is 12 high and 28.8 wide. That leaves one unit to spare above
            // and below the 10-unit view and covers screens up to 2.88 times as wide as high.
            float h = OrthographicSize * 2f + 2f, w = h * 2.4f;
            var mesh = new Mesh { Name = "BackdropQuad" };
            // Corners run bottom left, top left, top right, bottom right. The texture coordinates
            // and the two triangles below depend on this order.
            mesh.SetVertices(new[] { new Vector3(-w / 2, -h / 2, 0), new Vector3(-w / 2, h / 2, 0), new Vector3(w / 2, h / 2, 0), new Vector3(w / 2, -h / 2, 0) });
            mesh.SetUVs(0, new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            mesh.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            mesh.RecalculateBounds();
            go.AddComponent<MeshFilter>().SharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.SharedMaterial = new Material(Shader.Find("Sprites/Default")!) { Name = "Backdrop", MainTexture = tex };
            // The low sorting order, together with z = 5 behind the letter's plane at 0, keeps the
            // backdrop behind everything else in the view.
            r.SortingOrder = -100;
            go.Transform.Position = new Vector3(0, 0, 5);
        }
    }
}
