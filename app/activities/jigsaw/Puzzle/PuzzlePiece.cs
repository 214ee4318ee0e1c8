/*
 * Gives a puzzle cell its animated shadow and the geometric tests used for joining and stacking.
 * PuzzleController.BuildPuzzles sets the indices and the renderer; half a second after Start the
 * scalar shadow fields are gathered into two records, one per state, and the resting one is
 * written to the material. Later changes of state go through AnimatePieceShadow, which fills the
 * records itself if it is called sooner. The position tests work on world positions with a cell
 * one unit high, and SnapTest and IsOnTopOfOtherPiece read the piece ratio from JigsawRunState.
 */
using System.Collections;
using System.Numerics;
using Wumblet.App.Activities.Jigsaw;
using Wumblet.Engine;

namespace Velk.Jigsaw
{
    /// <summary>
    /// One cell of the puzzle in play: its row (0 at the top) and column, its masked quad's shadow (two states animated
    /// through the piece shader's inputs), the neighbour test of the joining and its repelling effector.
    /// </summary>
    public sealed class PuzzlePiece : Behaviour
    {
        /// <summary>
        /// The indices are -1 until BuildPuzzles sets them. PuzzleIndex is ColumnIndex + RowIndex *
        /// columns, counted from the top left.
        /// </summary>
        public int PuzzleIndex = -1;
        public int RowIndex = -1;
        public int ColumnIndex = -1;
        public Collider2D? effectorCollider;
        public Collider2D? MainCollider;
        public PointEffector2D? pointEffector2d;
        public Renderer? rendererReference;

        /// <summary>
        /// Built from the scalar fields below by ResolveShadowRecords. A scalar changed directly
        /// after that doesn't reach the animation until the records are resolved again.
        /// </summary>
        public AnimatePieceShadowsParameters shadowParametersOnDefault;
        public AnimatePieceShadowsParameters shadowParametersOnPointerDown;

        public float shadowStrengthOnDefault = 0.5f, shadowStrengthOnPointerDown = 4.6f;
        public float shadowThicknessOnDefault = 1.25f, shadowThicknessOnPointerDown = 0.5f;
        public float shadowDistLXOnDefault = 0.994f, shadowDistLXOnPointerDown = 0.989f;
        public float shadowDistLYOnDefault = 0.989f, shadowDistLYOnPointerDown = 1.0f;
        public float shadowDistRXOnDefault = 0.991f, shadowDistRXOnPointerDown = 0.98f;
        public float shadowDistRYOnDefault = 0.989f, shadowDistRYOnPointerDown = 0.97f;
        public float shadowDistTYOnDefault = 0.989f, shadowDistTYOnPointerDown = 1.0f;
        public float shadowDistBYOnDefault = 0.991f, shadowDistBYOnPointerDown = 0.98f;

        public const string ShadowColorName = "_ShadowColor", StrengthName = "_ShadowStrength", ThicknessName = "_ShadowThickness",
            LXName = "_ShadowDistLXComponent", LYName = "_ShadowDistLYComponent", RXName = "_ShadowDistRXComponent",
            RYName = "_ShadowDistRYComponent", TYName = "_ShadowDistTYComponent", BYName = "_ShadowDistBYComponent";

        /// <summary>
        /// Meaningful once resolved is true; before that they are all 0 and must not be used to
        /// address the material.
        /// </summary>
        private int shadowColorId, strengthId, thicknessId, lxId, lyId, rxId, ryId, tyId, byId;
        private bool resolved;

        /// <summary>True once the shadow records are filled (0.5 s after the piece starts).</summary>
        public bool ShadowReady => resolved;

        protected override void Start() => StartCoroutine(SetUpShadows());

        private IEnumerator SetUpShadows()
        {
            yield return new WaitForSeconds(0.5f);
            // Resolving a second time does no harm: the names give the same ids, and the records
            // are rebuilt from the scalars, which the component setters keep up to date.
            ResolveShadowRecords();
            WriteShadow(shadowParametersOnDefault);
        }

        /// <summary>Resolves the property ids and copies the scalar fields into the two records.</summary>
        public void ResolveShadowRecords()
        {
            shadowColorId = Shader.PropertyToID(ShadowColorName);
            strengthId = Shader.PropertyToID(StrengthName);
            thicknessId = Shader.PropertyToID(ThicknessName);
            lxId = Shader.PropertyToID(LXName); lyId = Shader.PropertyToID(LYName);
            rxId = Shader.PropertyToID(RXName); ryId = Shader.PropertyToID(RYName);
            tyId = Shader.PropertyToID(TYName); byId = Shader.PropertyToID(BYName);
            shadowParametersOnDefault = new AnimatePieceShadowsParameters
            {
                shadowStrength = shadowStrengthOnDefault, shadowThickness = shadowThicknessOnDefault,
                shadowDistLX = shadowDistLXOnDefault, shadowDistLY = shadowDistLYOnDefault, shadowDistRX = shadowDistRXOnDefault,
                shadowDistRY = shadowDistRYOnDefault, shadowDistTY = shadowDistTYOnDefault, shadowDistBY = shadowDistBYOnDefault,
            };
            shadowParametersOnPointerDown = new AnimatePieceShadowsParameters
            {
                shadowStrength = shadowStrengthOnPointerDown, shadowThickness = shadowThicknessOnPointerDown,
                shadowDistLX = shadowDistLXOnPointerDown, shadowDistLY = shadowDistLYOnPointerDown, shadowDistRX = shadowDistRXOnPointerDown,
                shadowDistRY = shadowDistRYOnPointerDown, shadowDistTY = shadowDistTYOnPointerDown, shadowDistBY = shadowDistBYOnPointerDown,
            };
            resolved = true;
        }

        /// <summary>
        /// Null when the renderer is missing or destroyed, so callers have to check for it and skip
        /// their work.
        /// </summary>
        private Material? PieceMaterial => rendererReference.Exists() ? rendererReference!.Material : null;

        /// <summary>The shadow values the piece's material holds now.</summary>
        public AnimatePieceShadowsParameters ReadShadow()
        {
            var m = PieceMaterial;
            // Without a material or ids there is nothing to read, so the resting record stands in
            // as the starting point.
            if (m is null || !resolved) return shadowParametersOnDefault;
            return new AnimatePieceShadowsParameters
            {
                shadowStrength = m.GetFloat(strengthId), shadowThickness = m.GetFloat(thicknessId),
                shadowDistLX = m.GetFloat(lxId), shadowDistLY = m.GetFloat(lyId), shadowDistRX = m.GetFloat(rxId),
                shadowDistRY = m.GetFloat(ryId), shadowDistTY = m.GetFloat(tyId), shadowDistBY = m.GetFloat(byId),
            };
        }

        /// <summary>
        /// Needs the ids, so it must come after ResolveShadowRecords; both SetUpShadows and
        /// AnimatePieceShadow see to that. The colour isn't part of the record and is left as it
        /// is.
        /// </summary>
        private void WriteShadow(in AnimatePieceShadowsParameters p)
        {
            var m = PieceMaterial;
            if (m is null) return;
            m.SetFloat(strengthId, p.shadowStrength);
            m.SetFloat(thicknessId, p.shadowThickness);
            m.SetFloat(lxId, p.shadowDistLX); m.SetFloat(lyId, p.shadowDistLY);
            m.SetFloat(rxId, p.shadowDistRX); m.SetFloat(ryId, p.shadowDistRY);
            m.SetFloat(tyId, p.shadowDistTY); m.SetFloat(byId, p.shadowDistBY);
        }

        public void SetShadowDefaultValues() => AnimatePieceShadow(ShadowParameterType.OnDefault, 0.2f);
        public void SetShadowOnPointerDownValues() => AnimatePieceShadow(ShadowParameterType.OnPointerDown, 0.2f);

        public void SetShadowColorValue(Color color) => PieceMaterial?.SetColor(ShadowColorName, color);

        /// <summary>
        /// This setter and the five after it write one distance to both records and both scalars.
        /// With the two states equal, that distance no longer changes between rest and
        /// pointer-down, and the scalars carry it through a later ResolveShadowRecords. The
        /// material isn't touched here; the value shows the next time a shadow is written.
        /// </summary>
        public void SetShaderLXComponentToValue(float v) { shadowParametersOnDefault.shadowDistLX = shadowParametersOnPointerDown.shadowDistLX = shadowDistLXOnDefault = shadowDistLXOnPointerDown = v; }
        public void SetShaderLYComponentToValue(float v) { shadowParametersOnDefault.shadowDistLY = shadowParametersOnPointerDown.shadowDistLY = shadowDistLYOnDefault = shadowDistLYOnPointerDown = v; }
        public void SetShaderRXComponentToValue(float v) { shadowParametersOnDefault.shadowDistRX = shadowParametersOnPointerDown.shadowDistRX = shadowDistRXOnDefault = shadowDistRXOnPointerDown = v; }
        public void SetShaderRYComponentToValue(float v) { shadowParametersOnDefault.shadowDistRY = shadowParametersOnPointerDown.shadowDistRY = shadowDistRYOnDefault = shadowDistRYOnPointerDown = v; }
        public void SetShaderTYComponentToValue(float v) { shadowParametersOnDefault.shadowDistTY = shadowParametersOnPointerDown.shadowDistTY = shadowDistTYOnDefault = shadowDistTYOnPointerDown = v; }
        public void SetShaderBYComponentToValue(float v) { shadowParametersOnDefault.shadowDistBY = shadowParametersOnPointerDown.shadowDistBY = shadowDistBYOnDefault = shadowDistBYOnPointerDown = v; }

        /// <summary>Animates the shadow to a state over the duration (not cancelled: a newer animation writes on top).</summary>
        public void AnimatePieceShadow(ShadowParameterType type, float duration)
        {
            // A piece may be touched within its first half second, before SetUpShadows has filled
            // the records and ids.
            if (!resolved) ResolveShadowRecords();
            // A coroutine needs an active object, so an inactive piece gets the target values at
            // once.
            if (IsActiveAndEnabled) StartCoroutine(AnimateShadow(type == ShadowParameterType.OnDefault ? shadowParametersOnDefault : shadowParametersOnPointerDown, duration));
            else WriteShadow(type == ShadowParameterType.OnDefault ? shadowParametersOnDefault : shadowParametersOnPointerDown);
        }

        private IEnumerator AnimateShadow(AnimatePieceShadowsParameters target, float duration)
        {
            // Starts from what the material holds now rather than from the other state, so a
            // change in the middle of an animation goes on without a jump.
            var start = ReadShadow();
            static float L(float a, float b, float t) => a + (b - a) * t;
            for (float t = 0f; t < duration; t += Time.DeltaTime)
            {
                // For strength going from 0.5 to 4.6 over 0.2 s, t = 0.05 gives k = 0.25 and a
                // strength of 1.525. A duration of 0 skips the loop, so nothing is divided by
                // zero.
                float k = t / duration;
                WriteShadow(new AnimatePieceShadowsParameters
                {
                    shadowStrength = L(start.shadowStrength, target.shadowStrength, k), shadowThickness = L(start.shadowThickness, target.shadowThickness, k),
                    shadowDistLX = L(start.shadowDistLX, target.shadowDistLX, k), shadowDistLY = L(start.shadowDistLY, target.shadowDistLY, k),
                    shadowDistRX = L(start.shadowDistRX, target.shadowDistRX, k), shadowDistRY = L(start.shadowDistRY, target.shadowDistRY, k),
                    shadowDistTY = L(start.shadowDistTY, target.shadowDistTY, k), shadowDistBY = L(start.shadowDistBY, target.shadowDistBY, k),
                });
                yield return null;
            }
            // k stays below 1 in the loop, so the exact target is written here.
            WriteShadow(target);
        }

        public void SetRepellingActive(bool active)
        {
            // A piece without an effector is left alone.
            if (pointEffector2d.Exists()) pointEffector2d!.Enabled = active;
        }

        /// <summary>Whether <paramref name="other"/> lies where this piece's right, left, lower or upper neighbour belongs.</summary>
        public bool SnapTest(PuzzlePiece other)
        {
            // Compares the offset between the two positions with the one the cells call for, each
            // axis within half the tolerance. With a ratio of 1 and a tolerance of 0.33, the right
            // neighbour must lie 0.835 to 1.165 to the right and less than 0.165 up or down. The
            // test gives the same answer with the two pieces swapped, and it ignores depth.
            var run = JigsawRunState.Of(this);
            var d = other.Transform.Position - Transform.Position;
            float r = run.PuzzlePieceAspectRatio, tx = run.SnapTolerance.X / 2f, ty = run.SnapTolerance.Y / 2f;
            if (other.RowIndex == RowIndex && MathF.Abs(d.Y) < ty)
            {
                if (other.ColumnIndex == ColumnIndex + 1 && d.X > r - tx && d.X < r + tx) return true;
                if (ColumnIndex == other.ColumnIndex + 1 && d.X > -r - tx && d.X < tx - r) return true;
            }
            else if (other.ColumnIndex == ColumnIndex && MathF.Abs(d.X) < tx)
            {
                // Rows count downwards while y grows upwards, so the piece of the next row belongs
                // at about y = -1 and that of the row before at about +1.
                if (other.RowIndex == RowIndex + 1 && d.Y > -1f - ty && d.Y < ty - 1f) return true;
                if (RowIndex == other.RowIndex + 1 && d.Y > 1f - ty && d.Y < 1f + ty) return true;
            }
            return false;
        }

        /// <summary>True when this piece is nearer the camera than <paramref name="other"/> and lies over it.</summary>
        public bool IsOnTopOfOtherPiece(PuzzlePiece other)
        {
            var a = Transform.Position;
            var b = other.Transform.Position;
            float r = JigsawRunState.Of(this).PuzzlePieceAspectRatio;
            // A smaller z is nearer the camera, and equal depths count as not on top. The limit of
            // 0.75 of a cell leaves out proper neighbours, whose centres are a whole cell apart.
            return a.Z - b.Z < 0f && MathF.Abs(b.X - a.X) < 0.75f * r && MathF.Abs(b.Y - a.Y) < 0.75f;
        }

        public bool IsTouchingCollider2D(Collider2D collider)
        {
            // Samples the four corners of the unit cell round the piece's position, without
            // turning them with the piece. A collider that reaches into the cell but covers none
            // of the corners gives false.
            var p = Transform.Position;
            foreach (var o in new[] { new Vector2(0.5f, 0.5f), new Vector2(-0.5f, 0.5f), new Vector2(0.5f, -0.5f), new Vector2(-0.5f, -0.5f) })
                if (collider.OverlapPoint(new Vector2(p.X, p.Y) + o)) return true;
            return false;
        }
    }
}
