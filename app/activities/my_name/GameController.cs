using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Messaging;
using Velk.Core.Analytics;
using Velk.Core.UI.Navigation;
using Wumblet.App.Activities.MyName;
using Wumblet.App.Shell;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// The laundry-line spelling game: the name's pegs on the washing line, its tissue letters and two decoys on
    /// the pond. The child drags each letter to the open peg (only its own letter clips on); every filled peg opens
    /// the next and brings a duck; the full name makes the fish jump and the next button rock. Next hands the name on
    /// to decorating; previous goes back to the letter tiles.
    /// </summary>
    public sealed class GameController : Behaviour
    {
        private static readonly AppSlot<GameController?> InstanceSlot = new((GameController?)null);
        private static readonly AppSlot<Peg[]> PegsSlot = new(Array.Empty<Peg>());
        public static GameController? Instance { get => InstanceSlot.Value; private set => InstanceSlot.Value = value; }

        /// <summary>The live instance kept by <paramref name="context"/> (an object's own app).</summary>
        public static GameController? In(AppRuntimeContext context) => InstanceSlot.In(context);
        public static Peg[] Pegs { get => PegsSlot.Value; private set => PegsSlot.Value = value; }

        public string Word = "";
        public int DistractorAmount = 2;
        public bool StartWithFirstLetterAttached = true;
        public ProceduralWater MainWater = null!;
        public Func<Letter> letterTemplate = null!;
        public Func<Dash> dashTemplate = null!;
        public Func<Duck> duckTemplate = null!;
        public Texture2D[] tissues = Array.Empty<Texture2D>();
        public LaundryString laundryString = null!;
        public float defaultLetterAndPegScale = 0.88f;
        public List<char> shortLetters = new();
        public bool doDuckRewards = true;
        public Fish fish = null!;
        public MySpecialCharacters mySpecialCharacters = MySpecialCharacters.Default;
        public GameObject nextButton = null!, prevButton = null!;
        public string tapLetterScene = MyNameScenes.TapLetters;
        public Tallowick.Audio.AudioSourceAsset? audioSourceAsset;
        public Camera mainCamera = null!;
        /// <summary>The voice-over channel, and the introduction it plays once the game is set up.</summary>
        public AudioSource voAudioSource = null!;
        public AudioClip? introVOClip;
        /// <summary>Whether the voice-over now playing may be cut off by another.</summary>
        public bool currentVOInterruptable = true;
        /// <summary>The background's touch: the line pulled where it is touched, else the finger's splasher in the water.</summary>
        public FingerDragNothingSelect fingerDrag = null!;
        public Duck[] ducks = Array.Empty<Duck>();
        public readonly List<Dash> dashes = new();
        public readonly HashSet<int> hash = new();
        public readonly List<Letter> letters = new();
        public readonly List<Letter> looseLetters = new();
        public bool completed;
        /// <summary>How many letters start on their pegs besides the first (a command-line demo; never set in the app's own roads).</summary>
        public int demoHungLetters;

        public float DefaultLetterAndPegScale => defaultLetterAndPegScale;

        // The letter or line the finger holds.
        private Letter? _held;
        private Peg? _heldLinePeg;
        private int _finger = -1;

        protected override void Awake() => Instance = this;

        protected override void OnDestroy()
        {
            if (Instance == this) { Instance = null; Pegs = Array.Empty<Peg>(); }
        }

        public MySpecialCharacters.SpecialCharacter? GetSpecialCharData(char c) => mySpecialCharacters.Get(c);
        public bool IsShortCharacter(char c) => shortLetters.Contains(c);
        public static bool IsSpecialCharacter(char c) => c < 'A' || c > 'z';
        public void PlaySound(string id) => audioSourceAsset?.Play(id);

        private float O => mainCamera.OrthographicSize;
        private float W => 2 * O * Screen.Width / Math.Max(1f, Screen.Height);

        public float EvaluateScale(int count)
        {
            float w = W / Math.Max(1, count);
            return w < 2.5f ? w / 2.5f : 1f;
        }

        public bool IsActivityComplete() => Pegs.Length > 0 && Pegs.All(p => p.attachedLetter is not null);

        /// <summary>Music back on (its current song stopped) when the app's music is on, else the quiet state.</summary>
        private void HandleAudioSettings()
        {
            if (this.App().Services.Find<IAudioManagementService>() is not { } audio) return;
            if (audio.MusicEnabled)
            {
                audio.GetCurrentPersistentSource()?.Stop();
                audio.SetAudioState(AudioState.On, 1f);
            }
            else audio.SetAudioState(AudioState.Silent, 1f);
        }

        /// <summary>Plays <paramref name="clip"/> on the voice-over channel unless a voice that may not be cut off is playing.</summary>
        public void PlayVO(AudioClip? clip, bool interruptable)
        {
            if (voAudioSource.IsPlaying && !currentVOInterruptable) return;
            voAudioSource.Stop();
            if (clip is null) return;
            voAudioSource.Clip = clip;
            voAudioSource.Play();
            currentVOInterruptable = interruptable;
        }

        /// <summary>The voice-over of a key, by the same rule; an empty key or a clip that cannot be had plays nothing.</summary>
        public void PlayLocalizedVO(string key, bool interruptable)
        {
            if (voAudioSource.IsPlaying && !currentVOInterruptable) return;
            if (string.IsNullOrEmpty(key)) return;
            if (MyNameVoice.Clip(this, key) is not { } clip) return;
            PlayVO(clip, interruptable);
        }

        /// <summary>The introduction, once the line is set up: after the delay and any voice still playing.</summary>
        private IEnumerator IntroVO(float delay)
        {
            float t = 0;
            while (t < delay) { yield return null; t += Time.DeltaTime; }
            while (voAudioSource.IsPlaying) yield return null;
            PlayVO(introVOClip, true);
        }

        protected override void Start()
        {
            HandleAudioSettings();
            introVOClip ??= MyNameVoice.Clip(this, MyNameVoice.LaundryIntro);
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is not null && overlay.CurrentContext?.GetType() == typeof(LoadSceneContext))
                MyNameServices.SendActivity(this, AnalyticsNames.activityStart);
            var rnd = this.App().Random;
            bool ducksOn = doDuckRewards;
            doDuckRewards = false;
            for (int i = 0; i < tissues.Length; i++) { int j = rnd.Next(tissues.Length); (tissues[i], tissues[j]) = (tissues[j], tissues[i]); }
            var state = StoredName.Read(out var storedName);
            if (state == StoredName.State.Refused)
            {
                // A stored name that fails the checks a typed one passes is never hung on the line: the entry screen asks again.
                SceneTransitions.LoadNow(MyNameScenes.EnterName);
                return;
            }
            Word = state == StoredName.State.Good ? storedName : "My Name";
            if (StoredSettings.GetString(EnterNameScreen.NameCaseKey, "Upper") == "Upper") Word = Word.ToUpperInvariant();
            // Only what the letter data can spell hangs on the line: one peg for every letter the game makes.
            Word = mySpecialCharacters.Spellable(Word);

            int counter = -1, dashNumber = 0;
            for (int i = 0; i < Word.Length; i++)
            {
                char c = Word[i];
                if (c != ' ' && c != '-') counter++;
                if (c != '-') continue;
                var dash = dashTemplate();
                dash.InitLetter('-', mySpecialCharacters.Get('-')!);
                dash.PegOnLeftIndex = counter;
                dash.SetTexture(tissues[(Word.Length + dashNumber++) % tissues.Length]);
                dashes.Add(dash);
                hash.Add(i);
            }
            Word = Word.Replace('-', ' ');
            int whiteSpace = 0;
            for (int i = 0; i < Word.Length; i++)
            {
                if (char.IsWhiteSpace(Word[i])) { whiteSpace++; continue; }
                var l = GenerateLetter(Word[i]);
                if (l is null) continue;
                l.SetTexture(tissues[i % tissues.Length]);
                letters.Add(l);
            }
            // Decoys: capitals that the name does not hold, so that a decoy never fits a peg.
            var pool = Enumerable.Range('A', 26).Select(x => (char)x).Where(ch => Word.ToUpperInvariant().IndexOf(ch) < 0).ToList();
            if (pool.Count == 0) pool = Enumerable.Range('A', 26).Select(x => (char)x).ToList();
            var decoys = new List<Letter>();
            for (int d = 0; d < DistractorAmount; d++)
            {
                var l = GenerateLetter(pool[rnd.Next(pool.Count)]);
                if (l is null) continue;
                l.IsDecoy = true;
                l.SetTexture(tissues[(d + Word.Length) % tissues.Length]);
                decoys.Add(l);
            }
            float S = EvaluateScale(letters.Count + decoys.Count + whiteSpace);
            foreach (var l in letters.Concat(decoys)) l.SetScale(S);
            foreach (var d in dashes) d.SetScale(S);
            Pegs = laundryString.Generate(Word, S, mainCamera);
            for (int i = 1; i < Pegs.Length; i++) Pegs[i].SetActive(false);

            looseLetters.AddRange(letters);
            looseLetters.AddRange(decoys);
            if (StartWithFirstLetterAttached && letters.Count > 0 && Pegs.Length > 0)
            {
                var first = letters[0];
                first.SnapToPeg(Pegs[0]);
                looseLetters.Remove(first);
                SnappedToPeg(first, Pegs[0]);
            }
            for (int k = 1; k < Math.Min(demoHungLetters, Math.Min(letters.Count, Pegs.Length)); k++)
            {
                Pegs[k].SetActive(true);
                letters[k].SnapToPeg(Pegs[k]);
                looseLetters.Remove(letters[k]);
                SnappedToPeg(letters[k], Pegs[k]);
            }
            for (int i = 0; i < looseLetters.Count; i++) { int j = rnd.Next(looseLetters.Count); (looseLetters[i], looseLetters[j]) = (looseLetters[j], looseLetters[i]); }
            var cam = mainCamera.Transform.Position;
            for (int j = 0; j < looseLetters.Count; j++)
            {
                var l = looseLetters[j];
                l.Transform.Position = new Vector3(cam.X - W / 2 + (j + 1) * W / (looseLetters.Count + 1), cam.Y - O - 0.2f * O * j, 0);
                l.initSortingOrder = 10 + j;
                l.SortingOrder = l.initSortingOrder;
                l.minSnapDistance = 0.3f * O;
                l.maxTargetJointStretch = 0.15f * O;
                l.fallAndBob.Enabled = true;
            }
            ducks = new Duck[Pegs.Length];
            for (int i = 0; i < Pegs.Length; i++)
            {
                ducks[i] = duckTemplate();
                ducks[i].Transform.LocalScale = Vector3.One * 0.9f * S;
                ducks[i].GameObject.SetActive(false);
            }
            doDuckRewards = ducksOn;
            UpdateDashes();
            if (Pegs.Length > 0 && IsActivityComplete()) Complete();
            StartCoroutine(IntroVO(Math.Clamp(0.33f * Pegs.Length, 1f, 3f)));
        }

        private Letter? GenerateLetter(char c)
        {
            var entry = GetSpecialCharData(c);
            if (entry is null)
            {
                Log.Error("MySpecialCharacters does not contain definition for: " + NameCharacters.Escape(c.ToString()));
                return null;
            }
            var l = letterTemplate();
            l.InitLetter(c, entry);
            l.fallAndBob.water = MainWater;
            l.fallAndBob.Enabled = false;
            return l;
        }

        public void UpdateDashes()
        {
            foreach (var d in dashes)
            {
                bool show = d.PegOnLeftIndex >= 0 && d.PegOnLeftIndex < Pegs.Length && Pegs[d.PegOnLeftIndex].attachedLetter is not null;
                d.GameObject.SetActive(show);
                if (show) d.Refresh();
            }
        }

        protected override void LateUpdate()
        {
            foreach (var d in dashes) if (d.GameObject.ActiveSelf) d.Refresh();
        }

        public void SnappedToPeg(Letter letter, Peg peg)
        {
            int index = Array.IndexOf(Pegs, peg);
            if (index < 0) return;
            if (index + 1 < Pegs.Length) Pegs[index + 1].SetActive(true);
            if (doDuckRewards && index < ducks.Length && !ducks[index].GameObject.ActiveSelf)
            {
                ducks[index].GameObject.SetActive(true);
                ducks[index].Transform.Position = new Vector3(letter.StartDragPosition.X, -3, 0);
                ducks[index].Show();
            }
            if (IsActivityComplete()) Complete();
            UpdateDashes();
        }

        private void Complete()
        {
            if (completed) return;
            completed = true;
            PlaySound(MyNameSounds.ActivityComplete);
            MyNameServices.SendActivity(this, AnalyticsNames.activityComplete);
            fish?.Jump();
            StartCoroutine(RockLater());
        }

        private IEnumerator RockLater()
        {
            float t = 0;
            while (t < 4f) { yield return null; t += Time.DeltaTime; }
            nextButton.GetComponent<Velk.PulseBehavior>()?.StartRocking();
            PlaySound(MyNameSounds.Rocking);
        }

        // ---- the finger ----

        private Vector2 World(Vector2 screen) => mainCamera.ScreenToWorldPoint(new Vector3(screen, -mainCamera.Transform.Position.Z)).ToVector2();

        protected override void Update()
        {
            foreach (var t in Input.Touches)
            {
                if (t.Phase == TouchPhase.Began && _finger < 0 && !OverButton(t.Position)) { _finger = t.FingerId; Down(t.Position, World(t.Position)); }
                else if (t.FingerId == _finger && (t.Phase == TouchPhase.Moved || t.Phase == TouchPhase.Stationary)) Drag(World(t.Position));
                else if (t.FingerId == _finger && (t.Phase == TouchPhase.Ended || t.Phase == TouchPhase.Canceled)) { Drag(World(t.Position)); Up(); _finger = -1; }
            }
        }

        private bool OverButton(Vector2 screen)
        {
            foreach (var b in new[] { nextButton, prevButton })
            {
                var rt = b.GetComponent<Wumblet.Engine.UI.RectTransform>();
                if (rt is not null && Wumblet.Engine.UI.RectTransformUtility.RectangleContainsScreenPoint(rt, screen)) return true;
            }
            return false;
        }

        private static bool Inside(Letter l, Vector2 p, float pad = 0.25f)
        {
            var b = l.meshRenderer.Bounds;
            return p.X >= b.Min.X - pad && p.X <= b.Max.X + pad && p.Y >= b.Min.Y - pad && p.Y <= b.Max.Y + pad;
        }

        private void Down(Vector2 screen, Vector2 p)
        {
            var hit = letters.Concat(looseLetters).Distinct().Where(l => l.GameObject.ActiveInHierarchy && Inside(l, p)).OrderByDescending(l => l.SortingOrder).FirstOrDefault();
            if (hit is not null)
            {
                _held = hit;
                hit.startDragPosition = hit.Transform.Position;
                if (hit.AttachedPeg is null)
                {
                    hit.fallAndBob.Enabled = false;
                    hit.fireSnapToPegActions = true;
                    hit.SortingOrder = 100;
                }
                else
                {
                    hit.fireSnapToPegActions = false;
                    hit.AttachedPeg.Grab(p);
                }
                hit.OnPointerDown();
                return;
            }
            var dash = dashes.FirstOrDefault(d => d.GameObject.ActiveInHierarchy && Inside(d, p, 0.1f));
            if (dash is not null) { dash.OnPointerDown(); return; }
            var peg = Pegs.FirstOrDefault(x => x.GameObject.ActiveInHierarchy && Vector2.Distance(x.Transform.Position.ToVector2(), p) < 0.5f);
            if (peg is not null)
            {
                peg.Grab(p);
                if (peg.attachedLetter is { } l)
                {
                    l.SnapOffPeg();
                    looseLetters.Add(l);
                    l.fallAndBob.Enabled = true;
                    peg.Grab(p);
                }
                _heldLinePeg = peg;
                return;
            }
            _background = true;
            fingerDrag.OnPointerDown(screen, p);
        }

        private bool _background;

        private void Drag(Vector2 p)
        {
            if (_background) { fingerDrag.OnDrag(p); return; }
            if (_heldLinePeg is not null) { _heldLinePeg.MoveGrab(p); return; }
            var l = _held;
            if (l is null) return;
            if (l.AttachedPeg is { } attached)
            {
                attached.MoveGrab(p);
                // Pulled off: the finger has stretched the line past the limit and left the peg's reach. (On a line
                // held at both ends the peg cannot follow far, so the stretch alone would shake off a letter that is
                // still being brought to its own peg.)
                if (attached.GetTention() > l.maxTargetJointStretch && Vector2.Distance(attached.Transform.Position.ToVector2(), p) > l.minSnapDistance)
                {
                    l.SnapOffPeg();
                    looseLetters.Add(l);
                    l.fireSnapToPegActions = true;
                    l.SortingOrder = 100;
                    SnapOffCount++;
                }
                return;
            }
            // The letter hangs from the finger by its peg point.
            var offset = l.AttachPoint - l.Transform.Position;
            l.Transform.Position = new Vector3(p, 0) - new Vector3(offset.X, offset.Y, 0);
            l.Transform.Rotation = Quaternion.Identity;
            TrySnap(l, p);
        }

        /// <summary>Clips a held loose letter onto the open peg nearest its peg point when that peg is its own.</summary>
        private bool TrySnap(Letter l, Vector2 finger)
        {
            var peg = GetClosestPeg(l.AttachPoint.ToVector2(), l.minSnapDistance);
            if (peg is null || peg.TargetChar != l.Character) return false;
            l.SnapToPeg(peg);
            looseLetters.Remove(l);
            l.SortingOrder = 0;
            peg.Grab(finger);
            return true;
        }

        /// <summary>How many letters were pulled off their pegs (for tests and the log).</summary>
        public int SnapOffCount;

        private void Up()
        {
            if (_background) { _background = false; fingerDrag.OnPointerUp(); return; }
            if (_heldLinePeg is not null) { _heldLinePeg.Release(); _heldLinePeg = null; }
            var l = _held;
            _held = null;
            if (l is null) return;
            // Let go near its own open peg (a quick or clumsy drop that the drag itself did not clip on): it clips on.
            if (l.AttachedPeg is null && l.fireSnapToPegActions) TrySnap(l, l.AttachPoint.ToVector2());
            if (l.AttachedPeg is { } peg)
            {
                peg.Release();
                l.SortingOrder = 0;
                if (l.fireSnapToPegActions) SnappedToPeg(l, peg);
            }
            else
            {
                l.fallAndBob.Enabled = true;
                l.SortingOrder = l.initSortingOrder;
            }
        }

        /// <summary>Among the shown pegs without a letter, the nearest one within <paramref name="maxDistance"/>.</summary>
        public Peg? GetClosestPeg(Vector2 position, float maxDistance)
        {
            Peg? best = null;
            float bestD = maxDistance * maxDistance;
            foreach (var p in Pegs)
            {
                if (!p.GameObject.ActiveSelf || p.attachedLetter is not null) continue;
                float d = Vector2.DistanceSquared(p.Transform.Position.ToVector2(), position);
                if (d < bestD) { bestD = d; best = p; }
            }
            return best;
        }

        // ---- buttons ----

        public void NextButtonPressed()
        {
            PlaySound(MyNameSounds.ClickedButton);
            var overlay = this.App().Services.Find<IUIOverlay>();
            void Go()
            {
                var chars = Word.ToCharArray();
                foreach (var i in hash) if (i < chars.Length) chars[i] = '-';
                var name = new string(chars);
                // A letter's or number's settings left on the decorate channel belong to no one now.
                MessagingManager.In(this.App()).ClearChannel(Velk.ActivityStringConstants.DECORATE_CHANNEL);
                MessagingManager.In(this.App()).QueueMessage(Velk.ActivityStringConstants.SPELL_MY_NAME_CHANNEL, new SimpleBroadcast(0, name));
                if (Runtime.Scenes.Contains(MyNameScenes.Decorate)) SceneTransitions.LoadNow(MyNameScenes.Decorate);
                else
                {
                    // Decorating is not in this build yet: the road ends in the letters area, the name kept.
                    Log.Warning("GameController - decorating is not in this build; back to the letters with the name " + name + " stored");
                    SceneTransitions.LoadNow(MyNameScenes.BackScene);
                }
            }
            if (overlay is null) Go(); else overlay.AnimatedTransition(Go, 2.5f, 2.5f);
        }

        public void PreviousButtonPressed()
        {
            PlaySound(MyNameSounds.ClickedButton);
            var overlay = this.App().Services.Find<IUIOverlay>();
            if (overlay is null) SceneTransitions.LoadNow(tapLetterScene);
            else overlay.AnimatedTransition(() => SceneTransitions.LoadNow(tapLetterScene), 2.5f, 2.5f);
        }
    }
}
