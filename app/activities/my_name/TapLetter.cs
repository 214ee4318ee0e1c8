/*
 * Puts together one letter tile and runs its cover, pulse and press. InitLetter builds the layers
 * and the cover from the letter's mesh, and needs the mesh filter, renderer, layer colours and
 * cover hue set beforehand. The activity's introduction then runs Reveal, and on a skip calls
 * RevealImmediately followed by SpeakIfSkipped. Touches arrive as pairs of OnPointerDown and
 * OnPointerUp, which call back to the activity to stop and restart its inactivity countdown.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Tallowick.Localisation;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.UI;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// One letter tile of the tap-to-reveal scene: the letter's shape with a surface texture masked to it, a stack of
    /// coloured layers behind it that make it thick, and a hidden card over it that fades away when it is revealed. A press
    /// (the activity finds the tile under the finger) pushes the tile into its stack; the release pops it back with a new texture and its spoken name.
    /// </summary>
    public sealed class TapLetter : Behaviour
    {
        /// <summary>
        /// Step from one layer to the next, right and down. The cover's corners in InitLetter count
        /// on x not being negative and y not being positive.
        /// </summary>
        public Vector2 layerOffset = new(0.05f, -0.05f);
        public Color[] layerColors = Array.Empty<Color>();
        /// <summary>The hue of the card that hides the letter until it is revealed.</summary>
        public Color coverHue = Palette.SkyBlue;
        public MeshRenderer meshRenderer = null!;
        public MeshFilter meshFilter = null!;
        public Mesh mesh = null!;
        public Texture2D maskTexture = null!;
        public AudioClip? voClip;
        public string audioKey = "";
        public Bounds bounds;
        public BoxCollider? boxCollider;
        public Vector3 initPosition;
        public readonly List<GameObject> layerGOs = new();
        public MeshRenderer whiteCoverRenderer = null!;
        public char letterChar;
        public int tapCounter;
        public bool revealed;
        private int pulseID;

        public Bounds Bounds => bounds;
        public char LetterChar => letterChar;
        public int TapCounter => tapCounter;
        public bool Revealed => revealed;
        public float VOClipLength => voClip?.Length ?? 0f;

        public void InitLetter(char c, MySpecialCharacters.SpecialCharacter? charData, ILocalisationService? localisation)
        {
            letterChar = c;
            if (charData is null)
            {
                // Names hold only characters of the letter data; anything else stands as an empty gap.
                Log.Error("MySpecialCharacters does not contain definition for: " + Wumblet.App.Activities.MyName.NameCharacters.Escape(c.ToString()));
                // The space's entry is used without a null check, so the default set must hold
                // one. letterChar still keeps the character asked for.
                charData = MySpecialCharacters.Default.Get(' ')!;
            }
            mesh = charData.MeshFor(c);
            maskTexture = charData.MaskFor(c);
            audioKey = charData.LocalisedVOKey;
            if (localisation is not null && audioKey.Length > 0 && localisation.TryGetVoiceOverClip(audioKey, out var vo, false)) voClip = vo?.Clip;
            meshFilter.Mesh = mesh;
            meshRenderer.Material.SetTexture(Shader.MaskTexId, maskTexture);
            bounds = mesh.Bounds;
            var layerMaterial = new Material(Shader.Find("Unlit/Transparent")!);
            for (int i = 0; i < layerColors.Length; i++)
            {
                var layer = new GameObject("Layer");
                layer.Transform.SetParent(Transform, false);
                // Layer i sits i + 1 steps out: with this offset and six colours the last is at
                // (0.3, -0.3, 0.06). The falling sorting order draws each layer behind the one
                // before it.
                layer.Transform.LocalPosition = new Vector3(layerOffset * (i + 1), 0.01f * (i + 1));
                layer.AddComponent<MeshFilter>().Mesh = mesh;
                var r = layer.AddComponent<MeshRenderer>();
                r.Material = new Material(layerMaterial) { Color = layerColors[i] };
                r.SortingOrder = -(i + 1);
                layerGOs.Add(layer);
            }
            boxCollider = GameObject.AddComponent<BoxCollider>();
            boxCollider.Center = bounds.Center;
            // The floor of 0.5 keeps a thin letter such as an I, or an empty mesh, from getting a
            // sliver of a box.
            boxCollider.Size = new Vector3(MathF.Max(bounds.Size.X, 0.5f), MathF.Max(bounds.Size.Y, 0.5f), 0.2f);
            var cover = new GameObject("White Cover");
            cover.Transform.SetParent(Transform, false);
            cover.Transform.LocalPosition = new Vector3(0, 0, -0.05f);
            // The shift of the deepest layer, (0.3, -0.3) with six. The card must hide the whole
            // stack, so it runs from the letter's top left to that layer's bottom right with 0.1
            // around it: a letter 1 wide gets 1 + 0.3 + 0.2 = 1.5.
            var d = layerOffset * layerColors.Length;
            var min = bounds.Min; var max = bounds.Max;
            var quad = new Mesh { Name = "Cover" };
            quad.SetVertices(new[]
            {
                new Vector3(min.X - 0.1f, min.Y + d.Y - 0.1f, 0), new Vector3(min.X - 0.1f, max.Y + 0.1f, 0),
                new Vector3(max.X + d.X + 0.1f, max.Y + 0.1f, 0), new Vector3(max.X + d.X + 0.1f, min.Y + d.Y - 0.1f, 0),
            });
            quad.SetUVs(0, new[] { new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0) });
            quad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 }, 0);
            quad.RecalculateBounds();
            cover.AddComponent<MeshFilter>().Mesh = quad;
            whiteCoverRenderer = cover.AddComponent<MeshRenderer>();
            // The cover is a finished hidden card: patterned, rounded, with a big question mark.
            var cardSize = new Vector2(max.X + d.X + 0.1f - (min.X - 0.1f), max.Y + 0.1f - (min.Y + d.Y - 0.1f));
            // The cover has a material of its own because Reveal changes the colour's alpha on it.
            whiteCoverRenderer.Material = new Material(layerMaterial)
            {
                Color = Color.White,
                MainTexture = Wumblet.App.Activities.MyName.HiddenCardArt.Card(cardSize, coverHue, letterChar),
            };
            whiteCoverRenderer.SortingOrder = 1;
        }

        /// <summary>
        /// Presses move the tile away from this point and back to it, so the tile must already
        /// stand in its place in the row when Start runs.
        /// </summary>
        protected override void Start() => initPosition = Transform.Position;

        public void SwapTexture(Texture2D texture) => meshRenderer.Material.MainTexture = texture;

        /// <summary>
        /// Fades the cover over half a second, so at t = 0.25 its alpha is 0.5; a space goes
        /// straight to the end. Testing revealed stops the fade when RevealImmediately came first.
        /// </summary>
        public IEnumerator Reveal()
        {
            if (letterChar != ' ')
            {
                float t = 0;
                while (t < 0.5f && !revealed)
                {
                    yield return null;
                    t += Time.DeltaTime;
                    whiteCoverRenderer.Material.Color = new Color(1, 1, 1, 1 - Math.Clamp(t / 0.5f, 0, 1));
                }
            }
            FinishReveal();
        }

        /// <summary>
        /// Keeps the reveal from speaking twice: after a skip, both SpeakIfSkipped and the
        /// coroutine still running in Reveal reach FinishReveal.
        /// </summary>
        private bool _spoke;

        private void FinishReveal()
        {
            whiteCoverRenderer.Enabled = false;
            revealed = true;
            if (_spoke) return;
            _spoke = true;
            if (audioKey.Length > 0) TapingLettersActivity.In(this.App())?.PlayVO(voClip);
        }

        /// <summary>
        /// Removes the cover without a sound, so the caller follows it with SpeakIfSkipped.
        /// </summary>
        public void RevealImmediately()
        {
            whiteCoverRenderer.Enabled = false;
            revealed = true;
        }

        public void SpeakIfSkipped() => FinishReveal();

        public void Pulse() => StartCoroutine(PulseRoutine());

        /// <summary>
        /// Swings the scale between 0.95 and 1.05, one cycle taking 2π / 5, about 1.26 seconds.
        /// Only the loop with the latest id goes on, so a second Pulse replaces the first.
        /// </summary>
        public IEnumerator PulseRoutine()
        {
            int id = ++pulseID;
            float t = 0;
            while (id == pulseID)
            {
                t += Time.DeltaTime;
                Transform.LocalScale = Vector3.One * (1 + 0.05f * MathF.Sin(5 * t));
                yield return null;
            }
        }

        public void StopPulse()
        {
            // Changing the id ends the loop before it can write the scale again, so the reset
            // below holds.
            pulseID++;
            Transform.LocalScale = Vector3.One;
        }

        public void OnPointerDown()
        {
            int n = layerGOs.Count;
            if (n == 0) return;
            // With six layers the letter moves five steps, to (0.25, -0.25) from its rest, and the
            // layers it would pass through are hidden.
            Transform.Position = initPosition + new Vector3(layerOffset * (n - 1), 0);
            for (int i = 0; i < n - 1; i++) layerGOs[i].SetActive(false);
            // The tile itself has moved n - 1 steps, so one local step leaves the last layer n
            // steps out, where it was before: the letter sinks while its base stays still.
            layerGOs[n - 1].Transform.LocalPosition = new Vector3(layerOffset, 0.01f * n);
            TapingLettersActivity.In(this.App())?.StopInactivityCountdown();
        }

        public void OnPointerUp()
        {
            var activity = TapingLettersActivity.In(this.App());
            if (activity is not null) SwapTexture(activity.GetRandomLetterTexture());
            Transform.Position = initPosition;
            foreach (var l in layerGOs) l.SetActive(true);
            if (layerGOs.Count > 0) layerGOs[^1].Transform.LocalPosition = new Vector3(layerOffset * layerGOs.Count, 0.01f * layerGOs.Count);
            // During the introduction a tap still counts and changes the texture but says no name,
            // which would cut off the voice that is playing.
            if (audioKey.Length > 0 && activity is not null && activity.AllLettersIntroduced) activity.PlayVO(voClip);
            activity?.PlayTap();
            // Must come before the countdown starts, because StartInactivityCountdown looks at the
            // tap counts to decide whether the next button should rock.
            tapCounter++;
            activity?.StartInactivityCountdown();
        }
    }
}
