/*
 * Runs the tracing of a glyph from touches and timers to a completion event. Start hooks up the
 * input services; BeginTracingActivity then samples the splines and builds the per-stroke arrays
 * that later steps index. A press can finish a dot in PointerDown, while a drag runs a coroutine
 * that feeds PointerDrag; both lead to TracingLineComplete, which picks the next stroke or starts
 * the closing routine. m_DragForciblyEnded, shared by these methods, blocks tracing until the
 * finger lifts or a connected stroke follows. Hint coroutines compare hintGeneration with the
 * value they began with, so a new drag silences them.
 */
using System.Collections;
using System.Numerics;
using Tallowick.Audio;
using Tallowick.Core;
using Tallowick.Inputs;
using Velk;
using Wumblet.App.Activities.LettersNumbers;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.RUR123.Tracing
{
    /// <summary>
    /// Traces a glyph stroke by stroke: dashed guides, background lines and reveal masks along each stroke, a drag
    /// handle at the stroke to trace and a sliding hint when the child waits; the finger moves the handle and grows
    /// the reveal, crossing the glyph's outline ends the drag, dots complete with a press, and when every stroke is
    /// done the glyph shows the revealed tissue and <see cref="TraceLinesComplete"/> follows 1.7 s later.
    /// </summary>
    public sealed class SplineTracingController : Behaviour
    {
        public const float CompletionDelay = 1.7f;
        /// <summary>
        /// Compared with the sampled stroke length in world units, so scaling the glyph can change
        /// which strokes count as dots.
        /// </summary>
        public const float DotLength = 0.2f;
        public const float m_BGLineWidth = 0.4f;
        public const int m_LineCornerVertices = 10;

        public static readonly Vector3 m_DragHolderZedOffSet = new(0f, 0f, -2f);

        public Material? m_DashedLineMaterial;
        public Material? m_BGLineMaterial;
        public Material? m_StencilMaskMaterial;
        public List<TraceLine> m_TraceLines = new();
        public List<TraceLine> m_BorderLines = new();
        public GameObject? m_DragHolder;
        public GameObject? dragHint;
        public Renderer[] m_MainNumberRenderers = Array.Empty<Renderer>();
        public Renderer[] m_MaskedNumberRenderers = Array.Empty<Renderer>();
        /// <summary>
        /// Measured against TraceLine's progress, which jumps to 0.91 near the stroke's end once
        /// enough of it is covered. A value above 0.91 would switch off that early finish and
        /// demand nearly every sample point.
        /// </summary>
        public float m_ThresholdLineComplete = 0.9f;
        /// <summary>
        /// Runs parallel to m_TraceLines, as do m_TracingLineDone and the two guide arrays: index i
        /// means the same stroke in each.
        /// </summary>
        public LineRenderer2D[] m_TraceMasks = Array.Empty<LineRenderer2D>();
        public float m_DashedLineWidth = 0.07f;
        public float m_MaskLineWidth = 2.3f;
        /// <summary>Sorting orders of the background lines and the dashed guides (the glyph's looks choose where they go).</summary>
        public int backgroundLineOrder = 10, dashedLineOrder = 11;
        /// <summary>
        /// While true, drags and presses change nothing. PointerUp clears it, and so does moving on
        /// to a stroke that starts where the last one ended.
        /// </summary>
        public bool m_DragForciblyEnded;
        public bool[] m_TracingLineDone = Array.Empty<bool>();
        /// <summary>
        /// The strokes the finger may be tracing now: the current one plus unfinished ones that
        /// share its start point. PointerDrag decides between them.
        /// </summary>
        public List<int> m_PossibleLineIndexes = new();
        public bool m_TracedAllLines;
        /// <summary>
        /// A point on the stroke, not under the finger. TracingBounds tests the way from here to
        /// the next touch.
        /// </summary>
        public Vector3 m_LastValidTracePosition;
        public int m_CurrentTraceLineIndex;
        /// <summary>
        /// Once a candidate stroke's progress exceeds this share, PointerDrag sticks with it and no
        /// longer compares distances.
        /// </summary>
        public float currentLineThreshold = 0.25f;
        public LineRenderer[] dashedLineRenderers = Array.Empty<LineRenderer>();
        public LineRenderer2D[] backgroundLineRenderers = Array.Empty<LineRenderer2D>();
        public bool tracingStarted;
        public AudioSourceAsset? audioSourceAsset;
        public string soundTouchKey = "kinesthetic_touch_01";
        public string soundCompleteKey = "kinesthetic_complete";
        /// <summary>Raised by every drag start: hint routines started before it end at their next step.</summary>
        public int hintGeneration;
        public DragHolderController? holderController;
        public DragHolderController? hintHolderController;
        private Coroutine? periodicHintRoutine;
        /// <summary>
        /// The tissue on the masked renderers, meaning the one being uncovered.
        /// ApplyRevealedTexture copies it to mainTissue, so both must change together with the
        /// textures.
        /// </summary>
        public int lastRandomNumber = -1;
        public int tissueCycle = -1;
        public Vector2 textureTiling = new(4f, 4f);
        public System.Random random = new();
        public readonly float wait5Seconds = 5f;
        public readonly float wait5AndHalfSeconds = 5.5f;
        private Coroutine? hintRoutine;
        private Coroutine? dragRoutine;
        /// <summary>The camera that turns touches into world positions (the main camera when not set).</summary>
        public Camera? inputCamera;

        public event Action? TraceLinesComplete;

        private IInputGestureService? gestures;
        private IInputRaycastService? raycasts;

        public List<TraceLine> GetTraceLines() => m_TraceLines;

        protected override void Awake() => audioSourceAsset ??= GetComponent<AudioSourceAsset>();

        protected override void Start()
        {
            var services = this.App().Services;
            raycasts = services.Find<IInputRaycastService>();
            gestures = services.Find<IInputGestureService>();
            raycasts?.RaycastDragBegan.AddListener(OnDragBegan);
            gestures?.Released.AddListener(PointerUp);
            gestures?.Pressed.AddListener(PointerDown);
            RandomizeMainNumberTexture();
            holderController = m_DragHolder?.GetComponent<DragHolderController>();
            holderController?.Pressed.AddListener(OnHolderControllerPressed);
            hintHolderController = dragHint?.GetComponent<DragHolderController>();
        }

        protected override void OnDisable()
        {
            // The services are fetched in Start and may be absent; setting them to null afterwards
            // makes a second call here harmless.
            raycasts?.RaycastDragBegan.RemoveListener(OnDragBegan);
            gestures?.Released.RemoveListener(PointerUp);
            gestures?.Pressed.RemoveListener(PointerDown);
            raycasts = null;
            gestures = null;
            // Place gives the line objects no parent, so they are destroyed here explicitly rather
            // than left to go with the glyph.
            foreach (var l in dashedLineRenderers) if (l.Exists()) Destroy(l.GameObject);
            foreach (var l in backgroundLineRenderers) if (l.Exists()) Destroy(l.GameObject);
            foreach (var l in m_TraceMasks) if (l.Exists()) Destroy(l.GameObject);
        }

        protected override void OnDestroy() => holderController?.Pressed.RemoveListener(OnHolderControllerPressed);

        /// <summary>Builds the guides, resets the tracing and lets the finger trace.</summary>
        public void BeginTracingActivity()
        {
            // The order matters: the reset reads the first sampled point of stroke 0 and writes to
            // the masks, and both come from this call.
            TraceNumberRenderers();
            ResetTracingActivity();
            tracingStarted = true;
        }

        /// <summary>
        /// Builds three line objects per stroke and samples the outline. The arrays are replaced on
        /// each call, and OnDisable destroys just the objects they hold at that time, so call it
        /// once per set of guides.
        /// </summary>
        public void TraceNumberRenderers()
        {
            // The sampled points already carry the glyph's world scale but the widths do not, so
            // they are scaled here. At scale 2, f is 1.75 and a mask width of 2.3 becomes 4.025.
            float f = 0.875f * Transform.LossyScale.X;
            int n = m_TraceLines.Count;
            m_TraceMasks = new LineRenderer2D[n];
            m_TracingLineDone = new bool[n];
            dashedLineRenderers = new LineRenderer[n];
            backgroundLineRenderers = new LineRenderer2D[n];
            for (int i = 0; i < n; i++)
            {
                var line = m_TraceLines[i];
                line.GenerateSplinePoints();
                var points = line.m_SplinePoints;
                var dashed = GenerateLineRenderer(points, m_DashedLineWidth * f, m_DashedLineMaterial, LineTextureMode.Tile, m_LineCornerVertices);
                // The depths keep the layers apart: background at -0.1, dashes at -0.2, mask at
                // -0.3.
                Place(dashed.GameObject, new Vector3(0f, 0f, -0.2f));
                dashed.SortingOrder = dashedLineOrder;
                dashedLineRenderers[i] = dashed;
                var bg = LineRenderer2D.GenerateLineRenderer2D(points, f * m_BGLineWidth, m_BGLineMaterial, m_LineCornerVertices);
                Place(bg.GameObject, new Vector3(0f, 0f, -0.1f));
                if (bg.Renderer is { } bgRenderer) bgRenderer.SortingOrder = backgroundLineOrder;
                backgroundLineRenderers[i] = bg;
                var mask = LineRenderer2D.GenerateLineRenderer2D(points, f * m_MaskLineWidth, m_StencilMaskMaterial, m_LineCornerVertices);
                Place(mask.GameObject, new Vector3(0f, 0f, -0.3f));
                m_TraceMasks[i] = mask;
                SetTraceMask(i, new TraceProgress());
            }
            // TracingBounds reads these points; a border that has not been sampled has none and
            // would stop nothing.
            foreach (var border in m_BorderLines) border.GenerateSplinePoints();
        }

        /// <summary>The guide lines live beside the glyph (their points are world positions), in the glyph's scene.</summary>
        private void Place(GameObject go, Vector3 world)
        {
            go.Transform.Position = world;
            go.Layer = GameObject.Layer;
        }

        /// <summary>A line through the positions with the engine's line renderer, facing the camera's axis.</summary>
        public static LineRenderer GenerateLineRenderer(IReadOnlyList<Vector3> positions, float lineWidth, Material? material, LineTextureMode lineTextureMode, int numCornerVertices)
        {
            var go = new GameObject("Line Renderer_" + (material?.Name ?? ""));
            var line = go.AddComponent<LineRenderer>();
            line.CastShadows = false;
            line.ReceiveShadows = false;
            if (material is not null) line.SharedMaterial = material;
            line.WidthMultiplier = lineWidth;
            line.NumCornerVertices = numCornerVertices;
            line.NumCapVertices = 10;
            line.TextureMode = lineTextureMode;
            line.Alignment = LineAlignment.TransformZ;
            // The points are read relative to the line's own object. That lets Place shift the
            // whole line in depth, and it holds only while the object stays unrotated and
            // unscaled.
            line.UseWorldSpace = false;
            line.PositionCount = positions.Count;
            for (int i = 0; i < positions.Count; i++) line.SetPosition(i, positions[i]);
            return line;
        }

        /// <summary>
        /// Starts the glyph over with a new reveal tissue, without rebuilding any lines. It needs
        /// sampled splines, since StartTracingActivity reads a first point; with no strokes it
        /// stops after clearing the state.
        /// </summary>
        public void ResetTracingActivity()
        {
            RandomizeTexture();
            for (int i = 0; i < m_TraceLines.Count; i++)
            {
                m_TraceLines[i].ResetProgress();
                SetTraceMask(i, m_TraceLines[i].m_TraceProgress);
                if (i < m_TracingLineDone.Length) m_TracingLineDone[i] = false;
            }
            m_TracedAllLines = false;
            m_CurrentTraceLineIndex = 0;
            if (m_TraceLines.Count > 0) StartTracingActivity(0, true);
        }

        /// <summary>
        /// With resetDragging the child must begin anew: the handle is shown, the hint timer
        /// restarts and a set m_DragForciblyEnded stays set until release. Without it the running
        /// drag flows straight into this stroke, so the flag is cleared and the handle stays hidden
        /// until the finger lifts.
        /// </summary>
        public void StartTracingActivity(int traceLineIndex, bool resetDragging)
        {
            m_CurrentTraceLineIndex = traceLineIndex;
            if (resetDragging) Incentive();
            else m_DragForciblyEnded = false;
            var p0 = m_TraceLines[traceLineIndex].m_SplinePoints[0];
            if (m_DragHolder is not null)
            {
                m_DragHolder.Transform.Position = p0 + m_DragHolderZedOffSet;
                m_DragHolder.SetActive(resetDragging);
            }
            if (dragHint is not null)
            {
                dragHint.Transform.Position = p0 + m_DragHolderZedOffSet;
                dragHint.SetActive(false);
            }
            // Moving the reference point to the new start keeps the outline test from running from
            // the previous stroke's end.
            m_LastValidTracePosition = p0;
            // A new list is assigned instead of clearing the old one, because PointerDrag and
            // PointerDown can reach this while working from the old list.
            m_PossibleLineIndexes = new List<int> { traceLineIndex };
            for (int k = 0; k < m_TraceLines.Count; k++)
            {
                if (k == traceLineIndex || m_TracingLineDone[k]) continue;
                // Example: if strokes 0 and 2 both start at the same point and neither is done,
                // starting 0 gives the candidates 0 and 2, and the finger's path settles which is
                // traced.
                if (TraceLine.Coincide(m_TraceLines[k].m_SplinePoints[0], p0)) m_PossibleLineIndexes.Add(k);
            }
        }

        private Vector3 World(Vector2 screen)
        {
            var cam = inputCamera.Exists() ? inputCamera : Camera.Main;
            if (cam is null) return new Vector3(screen, 0f);
            // The depth passed is the camera's distance to the plane z = 0: a camera at z = -10
            // looking along +z gives 10. Without any camera the screen position is used unchanged.
            return cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, -cam.Transform.Position.Z));
        }

        /// <summary>A press anywhere: completes the first untouched dot among the possible strokes.</summary>
        public void PointerDown(TouchInfo touchInfo)
        {
            if (!tracingStarted || m_DragForciblyEnded || m_TracedAllLines) return;
            var w = World(touchInfo.currentPosition);
            // The press must be reachable from the last valid point without crossing the outline.
            // There is no check of its distance to the dot.
            if (!TracingBounds(w)) return;
            foreach (int index in m_PossibleLineIndexes)
            {
                var line = m_TraceLines[index];
                var p = line.m_TraceProgress;
                // Strokes longer than a dot, or already begun, are left to dragging.
                if (line.m_SplineLength > DotLength || p.m_NormalizedProgress != 0f) continue;
                p.m_VisitedPositions.Clear();
                // Marking each sample as visited makes the mask cover the whole dot, just as
                // PointerDrag does for a finished stroke.
                for (int k = 0; k < line.m_SplinePoints.Count; k++) p.m_VisitedPositions[k] = line.m_SplinePoints[k];
                p.m_Position = line.m_SplinePoints[^1];
                p.m_NormalizedProgress = 1f;
                SetTraceMask(index, p);
                TracingLineComplete(index);
                return;
            }
        }

        public void OnDragBegan(GameObject gameObject, TouchInfo touchInfo)
        {
            // Raised before the tracingStarted check, so waiting hints end even when the drag
            // itself is ignored.
            hintGeneration++;
            if (!tracingStarted) return;
            if (dragRoutine is not null) StopCoroutine(dragRoutine);
            dragRoutine = StartCoroutine(DragRoutine(touchInfo));
        }

        private IEnumerator DragRoutine(TouchInfo touch)
        {
            // The start position is handled first so that the outline test covers the way from the
            // last valid point to the press, and then from there to where the finger has moved.
            PointerDrag(World(touch.startPosition));
            audioSourceAsset?.Play(soundTouchKey);
            // The same TouchInfo is polled every frame, so the loop relies on the input side
            // updating it in place. PointerUp also stops this routine.
            while (touch.phase != Tallowick.Inputs.TouchPhase.Ended)
            {
                PointerDrag(World(touch.currentPosition));
                yield return null;
            }
            dragRoutine = null;
        }

        /// <summary>
        /// Advances the tracing by one finger position: outline test, choice of stroke, handle and
        /// mask update, then the completion test. Progress is kept between drags, so a stroke can
        /// be traced in several goes.
        /// </summary>
        public void PointerDrag(Vector3 dragWorldPosition)
        {
            if (m_DragForciblyEnded || m_TracedAllLines || m_PossibleLineIndexes.Count == 0) return;
            if (!TracingBounds(dragWorldPosition))
            {
                TracingOutsideBorders();
                return;
            }
            int chosen = -1;
            float best = float.PositiveInfinity;
            foreach (int k in m_PossibleLineIndexes)
            {
                // This call changes the stroke's progress as well as returning it, which is why
                // the strokes not chosen are reset below. It searches just near the last visited
                // point: with smoothness 3 and last index 10, points 4 to 15. A finger that jumps
                // ahead therefore cannot skip part of the stroke.
                var progress = m_TraceLines[k].EvaluateProgress(dragWorldPosition);
                if (progress.m_NormalizedProgress > currentLineThreshold) { chosen = k; break; }
                // Below the threshold the nearest candidate wins: squared distances of 0.04 and
                // 0.01 choose the second. On a tie the earlier one in the list stays.
                float d = Vector3.DistanceSquared(progress.m_Position, dragWorldPosition);
                if (d < best) { chosen = k; best = d; }
            }
            if (chosen < 0) return;
            foreach (int k in m_PossibleLineIndexes)
            {
                if (k == chosen) continue;
                m_TraceLines[k].ResetProgress();
                SetTraceMask(k, m_TraceLines[k].m_TraceProgress);
            }
            m_CurrentTraceLineIndex = chosen;
            var line = m_TraceLines[chosen];
            var p = line.m_TraceProgress;
            if (m_DragHolder is not null) m_DragHolder.Transform.Position = p.m_Position + m_DragHolderZedOffSet;
            // Stored as the point on the stroke, so the next outline test starts from the line
            // even if the finger runs beside it.
            m_LastValidTracePosition = p.m_Position;
            SetTraceMask(chosen, p);
            // Samples the finger skipped are filled in, so the finished stroke is revealed to its
            // very end and not just to 0.9.
            if (p.m_NormalizedProgress >= m_ThresholdLineComplete)
            {
                p.m_NormalizedProgress = 1f;
                p.m_VisitedPositions.Clear();
                for (int k = 0; k < line.m_SplinePoints.Count; k++) p.m_VisitedPositions[k] = line.m_SplinePoints[k];
                SetTraceMask(chosen, p);
                TracingLineComplete(chosen);
            }
        }

        /// <summary>False when the way from the last reached point to <paramref name="tracingWorldPosition"/> crosses the outline.</summary>
        public bool TracingBounds(Vector3 tracingWorldPosition)
        {
            var a1 = new Vector2(tracingWorldPosition.X, tracingWorldPosition.Y);
            var a2 = new Vector2(m_LastValidTracePosition.X, m_LastValidTracePosition.Y);
            foreach (var border in m_BorderLines)
            {
                var pts = border.m_SplinePoints;
                // Tests consecutive points in x and y only. No segment is added from last to
                // first, so an outline is closed only if its spline ends where it starts.
                for (int i = 0; i + 1 < pts.Count; i++)
                    if (GameUtils.Geometry.DoSegmentsIntersect(a1, a2, new Vector2(pts[i].X, pts[i].Y), new Vector2(pts[i + 1].X, pts[i + 1].Y))) return false;
            }
            return true;
        }

        /// <summary>
        /// Ends the drag but keeps the stroke's progress and last valid point, so after a release
        /// the child goes on from where the handle stands.
        /// </summary>
        public void TracingOutsideBorders()
        {
            Incentive();
            m_DragHolder?.SetActive(true);
            m_DragForciblyEnded = true;
        }

        public void PlayOutsideBordersSound() => Log.Info("PlayOutsideBordersSound");

        /// <summary>
        /// Shows a stroke's progress on its mask. Indexes beyond the array and destroyed masks are
        /// ignored, so a call before the masks are built does nothing.
        /// </summary>
        public void SetTraceMask(int traceMaskIndex, TraceProgress traceProgress)
        {
            if (traceMaskIndex >= m_TraceMasks.Length) return;
            var mask = m_TraceMasks[traceMaskIndex];
            if (!mask.Exists()) return;
            var v = traceProgress.GetVisitedPoints();
            // No visited points together with a position at the origin counts as untouched, and
            // the mask is hidden. Its old shape stays in place, since positions are replaced only
            // when there are points.
            if (mask.Renderer is { } r) r.Enabled = !(v.Count == 0 && TraceLine.Coincide(traceProgress.m_Position, Vector3.Zero));
            if (v.Count > 0) mask.SetPositions(v);
        }

        public void TracingLineComplete(int traceLineIndex)
        {
            // Set first, because a following StartTracingActivity with resetDragging false clears
            // it again. In the other cases the finger must lift before tracing goes on.
            m_DragForciblyEnded = true;
            m_TracingLineDone[traceLineIndex] = true;
            var end = m_TraceLines[traceLineIndex].m_SplinePoints[^1];
            int firstUndone = -1;
            for (int j = 0; j < m_TraceLines.Count; j++)
            {
                if (m_TracingLineDone[j]) continue;
                // A connected stroke beats a lower index. If stroke 0 ends where 2 starts and 1
                // starts elsewhere, 2 comes next and 1 waits as firstUndone.
                if (TraceLine.Coincide(m_TraceLines[j].m_SplinePoints[0], end))
                {
                    StartTracingActivity(j, false);
                    return;
                }
                if (firstUndone < 0) firstUndone = j;
            }
            if (firstUndone >= 0)
            {
                StartTracingActivity(firstUndone, true);
                return;
            }
            // Blocks presses and drags during the completion delay, even after PointerUp has
            // cleared m_DragForciblyEnded.
            m_TracedAllLines = true;
            ApplyRevealedTexture();
            StartCoroutine(AllDone());
        }

        private IEnumerator AllDone()
        {
            audioSourceAsset?.Play(soundCompleteKey);
            yield return new WaitForSeconds(CompletionDelay);
            TraceLinesComplete?.Invoke();
            // Runs after the listeners, so they still see the finished state. The glyph is then
            // ready for another round with a new reveal tissue.
            ResetTracingActivity();
        }

        public void PointerUp(TouchInfo touchInfo)
        {
            audioSourceAsset?.Stop(soundTouchKey, 0.3f);
            if (!tracingStarted) return;
            // The length check is needed because All returns true for an empty array, which would
            // count a glyph without strokes as finished.
            bool allDone = m_TracingLineDone.Length > 0 && m_TracingLineDone.All(d => d);
            // The drag's start ended the earlier hint loop through hintGeneration, so a new one
            // has to be started here for hints to return.
            if (!allDone) Incentive();
            m_DragHolder?.SetActive(!allDone);
            m_DragForciblyEnded = false;
            if (dragRoutine is not null)
            {
                StopCoroutine(dragRoutine);
                dragRoutine = null;
            }
        }

        public void OnHolderControllerPressed() => dragHint?.SetActive(false);

        public bool IsSameInternalID(int internalID) => internalID == hintGeneration;

        // ---- textures ----

        public void RandomizeMainNumberTexture()
        {
            int count = ActivityStringConstants.ALPHABET_TISSUE_INDEX.Count;
            int a = random.Next(0, count);
            SetMainRendererTiling(Tissue(a));
            int b;
            // Redraws until body and reveal differ, so the tissue list must hold at least two
            // entries or this loop would not end.
            do b = random.Next(0, count); while (b == a);
            SetMaskedRendererTiling(Tissue(b));
            Log.Info($"SplineTracingController - tissues {a} and {b}");
            lastRandomNumber = b;
            mainTissue = a;
        }

        /// <summary>The tissue number the main renderers show (-1 before the first draw).</summary>
        public int mainTissue = -1;

        /// <summary>
        /// A new reveal tissue: never the one just revealed nor the one the glyph's body shows (a reveal in the body's
        /// own tissue would show nothing). Logs the tissue it puts on, the one the finger uncovers.
        /// </summary>
        public void RandomizeTexture()
        {
            int count = ActivityStringConstants.ALPHABET_TISSUE_INDEX.Count;
            int r = Rng.Range(0, count);
            // The cap lets the loop end when no other tissue exists; the last draw then stands.
            // After a finished round both excluded numbers are equal, so just one tissue is ruled
            // out.
            for (int tries = 0; (r == lastRandomNumber || r == mainTissue) && tries < 201; tries++) r = Rng.Range(0, count);
            tissueCycle = lastRandomNumber = r;
            SetMaskedRendererTiling(Tissue(r));
            Log.Info($"SplineTracingController - reveal tissue {r} (\"{ActivityStringConstants.ALPHABET_TISSUE[r]}\") under body tissue {mainTissue}");
        }

        public void ApplyRevealedTexture()
        {
            // Reads back the texture the masked renderers show, so that the body keeps exactly
            // what the finger uncovered. With no masked renderers the texture is null.
            var tex = m_MaskedNumberRenderers.Length > 0 ? m_MaskedNumberRenderers[0].SharedMaterial?.GetTexture(ActivityStringConstants.MAIN_TEXTURE) : null;
            SetMainRendererTiling(tex);
            mainTissue = lastRandomNumber;
        }

        public void SetMainRendererTiling(Texture2D? randomTexture) => Apply(m_MainNumberRenderers, randomTexture);

        public void SetMaskedRendererTiling(Texture2D? randomTexture) => Apply(m_MaskedNumberRenderers, randomTexture);

        private void Apply(Renderer[] renderers, Texture2D? texture)
        {
            foreach (var r in renderers)
            {
                var m = r.Material;
                m.SetTexture(ActivityStringConstants.MAIN_TEXTURE, texture);
                m.SetTextureScale(ActivityStringConstants.MAIN_TEXTURE, textureTiling);
            }
        }

        /// <summary>
        /// The index is drawn from the count of ALPHABET_TISSUE_INDEX but looked up in
        /// ALPHABET_TISSUE, so the latter must be at least as long.
        /// </summary>
        private Texture2D? Tissue(int index) => TissueTextures.Load(this, ActivityStringConstants.ALPHABET_TISSUE[index]);

        // ---- hints ----

        public void Incentive()
        {
            if (periodicHintRoutine is not null) StopCoroutine(periodicHintRoutine);
            periodicHintRoutine = StartCoroutine(PeriodicHint());
        }

        private IEnumerator PeriodicHint()
        {
            int id = hintGeneration;
            yield return new WaitForSeconds(wait5Seconds);
            while (true)
            {
                // A drag began since this loop started, so it ends for good; the next Incentive
                // starts one with the current number.
                if (hintGeneration != id) yield break;
                if (hintRoutine is not null) StopCoroutine(hintRoutine);
                hintRoutine = StartCoroutine(Hint());
                yield return new WaitForSeconds(wait5AndHalfSeconds);
            }
        }

        /// <summary>
        /// Slides the hint from the reached point along the current stroke, hides it and puts it
        /// back. One run takes about 2.5 s, which fits within the 5.5 s between hints.
        /// </summary>
        private IEnumerator Hint()
        {
            int id = hintGeneration;
            if (dragHint is null || m_TraceLines.Count == 0) yield break;
            var line = m_TraceLines[m_CurrentTraceLineIndex];
            var p = line.m_TraceProgress;
            dragHint.SetActive(false);
            dragHint.SetActive(true);
            float s;
            if (p.m_VisitedPositions.Count == 0) s = p.m_NormalizedProgress;
            else
            {
                var q = p.m_VisitedPositions.GetAt(p.m_VisitedPositions.Count - 1).Value;
                s = line.GetNormalizedProgress(p.m_LastVisitedIndex, q);
                // GetPoint returns the stroke's end for 1 or more, which would leave the hint
                // nothing to slide along. The number of visited points less one is then taken as
                // the index instead.
                if (s >= 1f) s = line.GetNormalizedProgress(p.m_VisitedPositions.Count - 1, q);
            }
            for (float t = 0f; t < 2f && IsSameInternalID(id); t += Time.DeltaTime)
            {
                // Covers 35 percent of the stroke in 2 s, slowing towards the end: from 0.2 it
                // nears 0.55. From 0.8 it reaches the stroke's end early and rests there, because
                // GetPoint clamps.
                dragHint.Transform.Position = line.GetPoint(s + 0.35f * EasingEquations.CubicOut(t, 0f, 1f, 2f)) + m_DragHolderZedOffSet;
                yield return null;
            }
            yield return new WaitForSeconds(0.1f);
            // Checked again after each wait, as a drag may have begun meanwhile. The hint is then
            // left as it is here; pressing the handle hides it through OnHolderControllerPressed.
            if (!IsSameInternalID(id)) yield break;
            dragHint.SetActive(false);
            yield return new WaitForSeconds(0.4f);
            if (IsSameInternalID(id)) dragHint.Transform.Position = line.GetPoint(s) + m_DragHolderZedOffSet;
        }
    }
}
