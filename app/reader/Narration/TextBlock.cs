/*
 * Lays out a page's words as separate text objects, wraps them at the block's width and lights
 * each one up while the voice-over passes through its span. Initiate does the set-up in a fixed
 * order: fonts and colours, words, SMIL timings, layout, visibility. The displayed words hang on a
 * panel of the overlay canvas rather than under the block, so LateUpdate copies the block's
 * position, scale, rotation and alpha to them. Reads run as coroutines that hold a generation
 * number; whoever raises the number makes older reads end by themselves.
 */
using System.Collections;
using System.Numerics;
using System.Xml;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.Engine.Text;
using Wumblet.Engine.UI;
using Wumblet.App.Reader;
using Wumblet.App.Core;

namespace Tallowick.Reader
{
    /// <summary>
    /// Text of a page: its words laid out in lines that wrap at the block's width. A narrated block reads its clip and
    /// highlights each word while the clip plays inside the word's span.
    /// </summary>
    public class TextBlock : UIElement
    {
        /// <summary>
        /// A class rather than a bare int, so that the getter and the setter below reach one stored
        /// object and an increment is kept.
        /// </summary>
        private sealed class ReadCounter { public int Value; }

        /// <summary>Read generation shared by every block: each read, stop and vocabulary read takes a new number.</summary>
        public static int readRoutineID
        {
            get => AppRuntimeContext.Current.GetOrAdd(() => new ReadCounter()).Value;
            set => AppRuntimeContext.Current.GetOrAdd(() => new ReadCounter()).Value = value;
        }

        public ElementAnchor Alignment = ElementAnchor.UpperLeft;
        public AudioClip? VoiceOverClip;
        public readonly List<Word> WordsList = new();
        /// <summary>
        /// Rows of word IDs, one per authored line. LayoutWords looks the IDs up in WordsList, so
        /// an ID has to be registered there before its row is laid out.
        /// </summary>
        public readonly List<List<string>> WordMatrix = new();
        public StoryScreen? parentStoryScreen;
        public RectTransform? TextBlockPanelRect;
        public AudioSource? aSource;
        public Color fontColor = Color.Black;
        public FontFamily? fontFamily;
        /// <summary>
        /// Read generation of this block alone. It tells a finishing read or a fade whether it may
        /// still stop the source, while readRoutineID tells a read whether any block has started or
        /// stopped something since.
        /// </summary>
        public int blockReadRoutineID;

        /// <summary>Line height relative to the font size.</summary>
        public float TextLineSpacing = 1.25f;

        /// <summary>Size of the laid-out text (world units), before it is placed by the alignment.</summary>
        public Vector2 ContentSize { get; private set; }

        public static TextBlock Build(XmlNode node, UIRect? parentRect) => Create<TextBlock>(node, parentRect, b => b.PrepareParent(parentRect));

        /// <summary>
        /// Lets a subclass's Build reach the private PrepareParent, so that its blocks register
        /// with the story screen and scale in the same manner.
        /// </summary>
        protected void PrepareParentOf(UIRect? parentRect) => PrepareParent(parentRect);

        private void PrepareParent(UIRect? parentRect)
        {
            parentStoryScreen = GetParentStoryScreen(parentRect);
            if (parentStoryScreen is not null)
            {
                parentStoryScreen.UIElements.Add(this);
                // Font sizes are authored for a screen 320 high. On a screen 768 high the
                // multiplier is 2.4, so a size of 15 is drawn at 36.
                coordinatesMultiplier = parentStoryScreen.Height / 320f;
            }
        }

        /// <summary>The nearest story screen above the block.</summary>
        public StoryScreen? GetParentStoryScreen(UIRect? from = null)
        {
            // The search begins at the given rect's own object and climbs from there, so a screen
            // sitting on that object is found first.
            for (var t = (from ?? ParentUIRect)?.Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<StoryScreen>() is { } s) return s;
            return null;
        }

        public override void Initiate(XmlNode node, UIRect? parentRect)
        {
            base.Initiate(node, parentRect);
            var book = this.OwnBook();
            fontColor = node.AttrColor("fontcolor", book?.fontColor ?? Color.Black);
            fontFamily = FamilyOf(node.Attr("fontfamily"), book?.fontfamily);
            var h = (node.Attr("horizontalalignment") ?? "left").ToLowerInvariant();
            var v = (node.Attr("verticalalignment") ?? "top").ToLowerInvariant();
            Alignment = AlignmentOf(h, v);
            if (node.Attr("voiceoversource") is { Length: > 0 } vo) VoiceOverClip = ResourceLoader.LoadAudioClip(vo);
            aSource = this.OwnAdornedPage()?.VOAudioSource;
            // Words take the block's colour and family as fallbacks, so both are set by now. The
            // timings below find words by ID, so they have to come after this call.
            CreateWords(node);
            var smil = node.Attr("smilsource");
            if (smil is null) Log.Error(node.Name + ": invalid smil attribute");
            else if (ResourceLoader.LoadTextAsset(smil) is not { } text) Log.Error(smil + ": No such file");
            else
            {
                // With no resolver, the document cannot pull in external entities. A malformed
                // file is logged and the block is still laid out; its words keep spans of 0 to 0,
                // which WordHighlighting does not light.
                var doc = new XmlDocument { XmlResolver = null };
                try { doc.LoadLowerCase(text.Text); ApplyTimings(SmilTimings.Read(doc)); }
                catch (XmlException e) { Log.Error(smil + ": " + e.Message); }
            }
            LayoutWords();
            // Comes after LayoutWords because that creates the panel whose active state is set
            // here.
            UpdateRenderersStateInHierarchy();
        }

        /// <summary>The nine alignments; any other combination is upper left.</summary>
        public static ElementAnchor AlignmentOf(string horizontal, string vertical)
        {
            int col = horizontal switch { "left" => 0, "center" => 1, "right" => 2, _ => -1 };
            int row = vertical switch { "top" => 0, "center" => 1, "bottom" => 2, _ => -1 };
            // Packs row and column into the enum's order: "right" with "center" gives 1 * 3 + 2 =
            // 5, and LayoutWords unpacks it with 5 % 3 = 2 and 5 / 3 = 1. One unknown name
            // discards the other too, so "right" with "middle" is upper left.
            return col < 0 || row < 0 ? ElementAnchor.UpperLeft : (ElementAnchor)(row * 3 + col);
        }

        /// <summary>
        /// A key that is missing, unknown or bound to a resource of another type gives the
        /// fallback.
        /// </summary>
        private FontFamily? FamilyOf(string? key, FontFamily? fallback) =>
            !string.IsNullOrEmpty(key) && this.OwnBook()?.ResourcesDictionary.TryGetValue(key, out var r) == true && r is FontFamily f ? f : fallback;

        private void CreateWords(XmlNode node)
        {
            // Reducing "\r\n" to "\n" keeps the split on both characters from producing an extra
            // empty row for each line break.
            var text = node.RenderableText().Replace("\r\n", "\n", StringComparison.Ordinal);
            if (text.Length > 0)
            {
                var lines = text.Split('\n', '\r');
                for (var l = 0; l < lines.Length; l++)
                {
                    var row = new List<string>();
                    var pieces = lines[l].Split(' ');
                    for (var w = 0; w < pieces.Length; w++)
                    {
                        // The ID is built from line and piece, and timing files refer to it: "a
                        // b\nc" gives nodeInnerText_0_0, nodeInnerText_0_1 and nodeInnerText_1_0.
                        // Two spaces in a row make an empty word that still uses up an index, so
                        // changing the split shifts the IDs of the words after it.
                        var word = AddWord("nodeInnerText_" + l + "_" + w, pieces[w], fontFamily, fontColor);
                        if (word is not null) row.Add(word.ID);
                    }
                    WordMatrix.Add(row);
                }
            }
            var current = new List<string>();
            foreach (XmlNode child in node.ChildNodes)
            {
                if (child.NodeType != XmlNodeType.Element) continue;
                switch (child.Name)
                {
                    case "sb2word":
                    case "sb2vocabularysupportword":
                        var id = child.Attr("name") ?? "";
                        if (id.Length == 0) break;
                        // The first word keeps the ID. Rows and timings find words by ID and take
                        // the first match, so a second word of that name could not be reached.
                        if (GetWordByID(id) is not null) { Log.Error("There already is word named \"" + id + "\" in " + node.Name); break; }
                        var word = AddWord(id, child.InnerText.Trim(), FamilyOf(child.Attr("fontfamily"), fontFamily), child.AttrColor("fontcolor", fontColor))!;
                        if (child.Name == "sb2vocabularysupportword")
                        {
                            word.IsVocabSupportWord = true;
                            // Without a clip of its own VoSource stays null, and
                            // ReadVocabSupportWord then plays the word's span of the block's clip.
                            if (child.Attr("vosource") is { Length: > 0 } vo) word.VoSource = ResourceLoader.LoadAudioClip(vo);
                        }
                        current.Add(id);
                        break;
                    case "sb2linebreak":
                        // An empty row is added here as well, so two breaks in succession leave a
                        // blank line. After the loop an empty last row is dropped.
                        WordMatrix.Add(current);
                        current = new List<string>();
                        break;
                }
            }
            if (current.Count > 0) WordMatrix.Add(current);
        }

        /// <summary>
        /// Registers the word with both the block and the page. The object made here carries the
        /// data; the visible text is made later by MakeText.
        /// </summary>
        private Word? AddWord(string id, string text, FontFamily? family, Color color)
        {
            var go = new GameObject(id + "_" + text);
            go.Transform.SetParent(Transform, false);
            var word = go.AddComponent<Word>();
            word.ID = id;
            word.Text = text;
            word.FontFamily = family;
            word.FontColor = color;
            word.ParentTextBlock = this;
            WordsList.Add(word);
            this.OwnPage()?.Words.Add(word);
            return word;
        }

        /// <summary>Gives each word the span its "par" names (a later one for the same word wins).</summary>
        public void ApplyTimings(IEnumerable<SmilTimings.Span> spans)
        {
            // A span whose ID matches no word is skipped, including the empty ID that SmilTimings
            // gives a "par" without a text source when no word has that ID.
            foreach (var s in spans)
                if (GetWordByID(s.WordId) is { } w) { w.VOStartPos = s.Begin; w.VOEndPos = s.End; }
        }

        public Word? GetWordByID(string id) => WordsList.FirstOrDefault(w => w.ID == id);
        /// <summary>
        /// Gives -1 for an unknown ID, which Read refuses as out of range.
        /// </summary>
        public int GetWordIndexByID(string id) => WordsList.FindIndex(w => w.ID == id);

        /// <summary>
        /// The word's family decides, then the block's, then 15. The result is rounded down: 15 on
        /// a screen 700 high is 32.8, drawn at 32.
        /// </summary>
        private float FontSizeOf(Word w) => MathF.Floor((w.FontFamily?.Size ?? fontFamily?.Size ?? 15f) * coordinatesMultiplier);

        /// <summary>
        /// Lines of words: each authored row starts a line; a word that would make its line wider than the block
        /// moves to a new line (the first word of a row never moves).
        /// </summary>
        private void LayoutWords()
        {
            var overlay = this.OwnPage()?.TextOverlayCanvas ?? OwnOverlay();
            TextBlockPanelRect = UIFactory.CreateRect(GameObject.Name, overlay.Transform, new Vector2(Width, Height));
            // Anchored at the canvas centre, so the anchored position that FollowBlock sets is
            // counted from there.
            TextBlockPanelRect.AnchorMin = TextBlockPanelRect.AnchorMax = new Vector2(0.5f, 0.5f);
            // TransformOrigin counts Y from the top and the pivot counts it from the bottom, hence
            // 1 - Y.
            TextBlockPanelRect.Pivot = new Vector2(TransformOrigin.X, 1 - TransformOrigin.Y);
            FollowBlock();
            var lines = new List<List<(Word word, float width, float height)>>();
            // Spacing and line height come from the block's own size, not rounded, even when a
            // word has a larger font. A size of 36 gives a gap of 10.8 and, with the default line
            // spacing, a line height of 45.
            var blockSize = (fontFamily?.Size ?? 15f) * coordinatesMultiplier;
            var spacing = blockSize * 0.3f;
            foreach (var row in WordMatrix)
            {
                var line = new List<(Word, float, float)>();
                // Added before any word is placed, so an empty row still takes up one line of
                // height.
                lines.Add(line);
                float lineWidth = 0;
                for (var i = 0; i < row.Count; i++)
                {
                    var word = GetWordByID(row[i])!;
                    // The text has to exist before its preferred size can be measured.
                    var text = MakeText(word);
                    var size = new Vector2(text.PreferredWidth, text.PreferredHeight);
                    var wide = lineWidth + (line.Count > 0 ? spacing : 0) + size.X;
                    // With a width of 200, a line at 150 and a gap of 10.8, a word 50 wide would
                    // reach 210.8 and moves down. An exact fit stays, and a word wider than the
                    // block gets a line to itself and sticks out.
                    if (i > 0 && line.Count > 0 && wide > Width)
                    {
                        line = new List<(Word, float, float)>();
                        lines.Add(line);
                        lineWidth = 0;
                        wide = size.X;
                    }
                    line.Add((word, size.X, size.Y));
                    lineWidth = wide;
                }
            }
            var lineHeight = blockSize * TextLineSpacing;
            float contentW = 0;
            foreach (var line in lines)
                contentW = MathF.Max(contentW, line.Sum(x => x.width) + spacing * Math.Max(0, line.Count - 1));
            var contentH = lines.Count * lineHeight;
            ContentSize = new Vector2(contentW, contentH);
            // Where the content's top-left sits, measured from the block's top-left, by the alignment.
            var col = (int)Alignment % 3;
            var row2 = (int)Alignment / 3;
            // May be negative when the content is larger than the block: a width of 200 with
            // content 240 wide gives -20 when centred, so it overhangs both sides equally.
            var left = col switch { 0 => 0f, 1 => (Width - contentW) / 2, _ => Width - contentW };
            var top = row2 switch { 0 => 0f, 1 => (Height - contentH) / 2, _ => Height - contentH };
            // Local coordinates of the block's top-left relative to its pivot.
            var originX = -TransformOrigin.X * Width;
            // Layout Y counts downward and anchored Y upward, so y is subtracted from this origin
            // below. A block of 200 by 100 with its origin in the middle has its top-left at
            // (-100, 50).
            var originY = TransformOrigin.Y * Height;
            for (var l = 0; l < lines.Count; l++)
            {
                var line = lines[l];
                var lw = line.Sum(x => x.width) + spacing * Math.Max(0, line.Count - 1);
                var x = left + col switch { 0 => 0f, 1 => (contentW - lw) / 2, _ => contentW - lw };
                var y = top + l * lineHeight + lineHeight / 2;
                foreach (var (word, width, _) in line)
                {
                    word.UIText!.RectTransform.AnchoredPosition = new Vector2(originX + x + width / 2, originY - y);
                    x += width + spacing;
                }
            }
        }

        private UIText MakeText(Word word)
        {
            var font = word.FontFamily?.NormalFont ?? Font.Default;
            var size = Math.Max(1f, FontSizeOf(word));
            var text = UIFactory.CreateText(TextBlockPanelRect!.Transform, word.Text, word.Text, size, word.FontColor, Vector2.Zero, TextAnchor.MiddleCenter, font);
            // Markup in the word is shown as plain characters, and wrapping is off so that the
            // preferred width is that of the whole word on one line.
            text.RichText = false;
            text.WordWrap = false;
            // Touches are matched against the word's rectangle in Word.ContainsScreenPoint, not by
            // the canvas.
            text.RaycastTarget = false;
            // Anchored at the panel's pivot, the point from which LayoutWords measures its
            // positions.
            text.RectTransform.AnchorMin = text.RectTransform.AnchorMax = new Vector2(TransformOrigin.X, 1 - TransformOrigin.Y);
            text.RectTransform.SizeDelta = new Vector2(text.PreferredWidth, text.PreferredHeight);
            // Highlighting, fading and hit tests work through this reference and pass over a word
            // without it.
            word.UIText = text;
            return text;
        }

        private Canvas? ownOverlay;

        // A block built outside a page scene gets its own world canvas.
        private Canvas OwnOverlay()
        {
            if (ownOverlay is not null) return ownOverlay;
            ownOverlay = StoryPageBuilder.CreateTextOverlayCanvas(Camera.Main);
            return ownOverlay;
        }

        /// <summary>Keeps the panel on the block: its world position, scale and rotation.</summary>
        private void FollowBlock()
        {
            if (TextBlockPanelRect is null) return;
            var p = Transform.Position;
            TextBlockPanelRect.AnchoredPosition = new Vector2(p.X, p.Y);
            TextBlockPanelRect.Transform.LocalScale = Transform.LossyScale;
            TextBlockPanelRect.Transform.LocalEulerAngles = Transform.LocalEulerAngles;
        }

        public override void UpdateRenderersStateInHierarchy()
        {
            base.UpdateRenderersStateInHierarchy();
            var shown = VisibleInHierarchy;
            // The panel is not a child of the block, so hiding the block would leave its words on
            // screen without this. It is null until LayoutWords has run.
            if (TextBlockPanelRect is not null) TextBlockPanelRect.GameObject.SetActive(shown);
        }

        protected override void LateUpdate()
        {
            base.LateUpdate();
            FollowBlock();
            var a = Alpha;
            // Replaces just the alpha, while SetColor replaces just the colour, so highlighting
            // and fading do not overwrite each other.
            foreach (var w in WordsList)
                if (w.UIText is { } t) t.Color = t.Color.WithAlpha(a);
        }

        /// <summary>Each word in the highlight colour while strictly inside its span, else in its own colour.</summary>
        public void WordHighlighting(float time)
        {
            var highlight = this.OwnBook()?.highlightingColor ?? new Color(0, 1, 0, 1);
            // Both bounds are excluded: at time 2 neither of the spans 1 to 2 and 2 to 3 is lit. A
            // time of positive infinity puts all words back in their own colour.
            foreach (var w in WordsList)
                w.SetColor(w.VOStartPos < time && time < w.VOEndPos ? highlight : w.FontColor);
        }

        public void Read(string wordID, bool keepReading, Action? callback) => Read(GetWordIndexByID(wordID), keepReading, callback);

        public void Read(int wordIndex, bool keepReading, Action? callback)
        {
            // Set before the checks, so a block without a clip clears the source. A read still
            // running with a different clip notices the change and ends.
            if (aSource is not null) aSource.Clip = VoiceOverClip;
            // Here and at the index check the read does not start and the callback is not called.
            if (aSource is null || VoiceOverClip is null) return;
            if (wordIndex < 0 || wordIndex >= WordsList.Count) return;
            var start = WordsList[wordIndex].VOStartPos;
            var end = keepReading ? VoiceOverClip.Length : WordsList[wordIndex].VOEndPos;
            StartCoroutine(ReadRoutine(start, end, callback));
        }

        /// <summary>True while a read of this block owns the voice-over source.</summary>
        public bool IsReading { get; private set; }

        private IEnumerator ReadRoutine(float start, float end, Action? callback)
        {
            // Taking both numbers makes older reads end at their next step and invalidates a fade
            // of this block.
            var g = ++readRoutineID;
            var mine = ++blockReadRoutineID;
            var source = aSource!;
            var clip = VoiceOverClip;
            var duration = end - start;
            float elapsed = 0;
            source.Time = start;
            source.Volume = 1f;
            if (!StoryPageBuilder.BehaviorsExecuteImmediately) source.Play();
            IsReading = true;
            // Time is counted in frame time, not by the source's position. A span of zero or
            // negative length skips the loop and goes straight to the callback, as does immediate
            // mode, where nothing is played.
            while (!StoryPageBuilder.BehaviorsExecuteImmediately && elapsed < duration && readRoutineID == g && source.Clip == clip)
            {
                if (source.IsPlaying) WordHighlighting(source.Time);
                elapsed += Time.DeltaTime;
                yield return null;
            }
            WordHighlighting(float.PositiveInfinity);
            IsReading = false;
            // If this block has since started or stopped a read, the source belongs to that one,
            // so it is left alone.
            if (!StoryPageBuilder.BehaviorsExecuteImmediately && blockReadRoutineID == mine && source.Clip == clip) source.Stop();
            // A read that was stopped or superseded does not report completion. The call comes
            // last, so a new read started from the callback finds this one finished.
            if (readRoutineID == g && source.Clip == clip) callback?.Invoke();
        }

        public void StopReading()
        {
            Log.Warning("Stopping reading");
            // The first number ends the running loop without its callback. The second keeps that
            // read from cutting the sound off, which leaves the stopping to the fade.
            readRoutineID++;
            blockReadRoutineID++;
            if (aSource is not null) StartCoroutine(FadeOut(blockReadRoutineID, aSource));
        }

        private IEnumerator FadeOut(int g, AudioSource source)
        {
            var v = source.Volume;
            float t = 0;
            // Falls linearly over one second, so a quarter of a second in, 1 has become 0.75. A
            // newer read or stop of this block raises the number, and the fade then leaves the
            // source to it.
            while (g == blockReadRoutineID && t < 1f)
            {
                source.Volume = v * (1 - t);
                t += Time.DeltaTime;
                yield return null;
            }
            if (g == blockReadRoutineID) source.Stop();
        }

        public void ReadVocabSupportWord(string wordID, AudioClip? voClip)
        {
            Log.Info("ReadVocabSupportWord: " + wordID);
            if (voClip is null) { Read(GetWordIndexByID(wordID), false, null); return; }
            StartCoroutine(VocabRoutine(wordID, voClip));
        }

        private IEnumerator VocabRoutine(string wordID, AudioClip clip)
        {
            // Raised before the clip is swapped, so a running read gives up without stopping the
            // new sound or calling back.
            readRoutineID++;
            blockReadRoutineID++;
            if (aSource is { } s) { s.Stop(); s.Volume = 1f; s.Clip = clip; s.Play(); }
            // The frame's wait gives a cancelled read its turn to reset the word colours, which
            // would wipe out a highlight set at once.
            yield return null;
            var word = GetWordByID(wordID);
            word?.SetColor(this.OwnBook()?.highlightingColor ?? new Color(0, 1, 0, 1));
            // The highlight lasts as long as the word's own clip; its span in the block's clip
            // plays no part here.
            yield return new WaitForSeconds(clip.Length);
            word?.SetColor(word.FontColor);
        }

        public override void OnTouch(Vector2 screenPosition)
        {
            Log.Info(GameObject.Name + " touched");
            // The first word under the finger takes the touch, and the block's own handling runs
            // when no word was hit.
            foreach (var w in WordsList)
                if (w.ContainsScreenPoint(screenPosition)) { w.OnTouch(); return; }
            base.OnTouch(screenPosition);
        }
    }
}
