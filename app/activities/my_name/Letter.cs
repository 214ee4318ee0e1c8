using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.Engine.Audio;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>
    /// A tissue letter of the laundry line: floats on the pond until the child drags it to its peg; it clips on only
    /// at the peg of its own character, and comes off again when pulled far enough from the peg.
    /// </summary>
    public class Letter : Behaviour
    {
        public Peg? AttachedPeg;
        public char Character;
        public string audioKey = "";
        public FallAndBob fallAndBob = null!;
        public MeshRenderer meshRenderer = null!;
        public MeshFilter meshFilter = null!;
        public Transform pegAttachTransform = null!;
        public float mass = 4f, drag = 1f;
        public int initSortingOrder;
        public float minSnapDistance = 1f, maxTargetJointStretch = 1f, scaleMultiplier = 1f;
        public Vector3 startDragPosition;
        public bool fireSnapToPegActions;
        public bool IsDecoy;
        /// <summary>The tap sounds (one is drawn at random, never the last one when there are two or more).</summary>
        public AudioClip[] tapClips = Array.Empty<AudioClip>();
        public AudioSource? aSource;
        public int lastTapClipIndex = -1;

        public Vector3 StartDragPosition => startDragPosition;

        public int SortingOrder
        {
            get => meshRenderer.SortingOrder;
            set
            {
                meshRenderer.SortingOrder = value;
                foreach (var r in GetComponentsInChildren<MeshRenderer>()) if (r != meshRenderer) r.SortingOrder = value - 1;
            }
        }

        public virtual void InitLetter(char c, MySpecialCharacters.SpecialCharacter entry)
        {
            Character = c;
            var mesh = char.IsUpper(c) ? entry.UpperCaseMesh : entry.LowerCaseMesh;
            meshFilter.Mesh = mesh;
            meshRenderer.Material.SetTexture(Shader.MaskTexId, char.IsUpper(c) ? entry.TextureMaskUpper : entry.TextureMaskLower);
            audioKey = entry.LocalisedVOKey;
            var b = mesh.Bounds;
            // The point that sits in the peg: above the letter's middle, at the height of a capital's top, so that
            // every letter of the line stands on one baseline (a short letter hangs from a longer peg).
            var attach = new GameObject("PegAttach");
            attach.Transform.SetParent(Transform, false);
            attach.Transform.LocalPosition = new Vector3(b.Center.X, AttachHeight, 0);
            pegAttachTransform = attach.Transform;
            // A soft white border behind the tissue.
            foreach (var off in new[] { new Vector2(0.05f, -0.05f), new Vector2(0.1f, -0.1f) })
            {
                var back = new GameObject("Back");
                back.Transform.SetParent(Transform, false);
                back.Transform.LocalPosition = new Vector3(off, 0.01f);
                back.AddComponent<MeshFilter>().Mesh = mesh;
                var r = back.AddComponent<MeshRenderer>();
                r.Material = new Material(Shader.Find("Unlit/Transparent")!) { Color = off.X < 0.08f ? Color.White : new Color(0.35f, 0.3f, 0.45f, 0.35f) };
            }
        }

        /// <summary>The height of a letter's peg point above its baseline: a capital's top, less a little.</summary>
        public static float AttachHeight => MySpecialCharacters.Default.Get('H')!.UpperCaseMesh.Bounds.Max.Y - 0.1f;

        protected override void Start()
        {
            if (tapClips.Length <= 1) lastTapClipIndex = 0;
        }

        /// <summary>A tap sound: at random, and never the one played last when there are two or more.</summary>
        public void PlayTapClip()
        {
            if (aSource is null || tapClips.Length == 0) return;
            int i = 0;
            if (tapClips.Length > 1)
            {
                var rnd = this.App().Random;
                do i = rnd.Next(tapClips.Length); while (i == lastTapClipIndex);
            }
            lastTapClipIndex = i;
            aSource.PlayOneShot(tapClips[i]);
        }

        /// <summary>Pressed: the letter says its name (cutting off a voice that may be cut off) and a tap sounds.</summary>
        public virtual void OnPointerDown()
        {
            GameController.In(this.App())?.PlayLocalizedVO(audioKey, true);
            PlayTapClip();
        }

        public void SetTexture(Texture2D texture) => meshRenderer.Material.MainTexture = texture;

        public void SetScale(float scale)
        {
            Transform.LocalScale = Vector3.One * scale * GameController.In(this.App())!.DefaultLetterAndPegScale;
            scaleMultiplier = scale;
        }

        /// <summary>Clips the letter onto <paramref name="peg"/>: the peg's segment carries its weight and drag.</summary>
        public void SnapToPeg(Peg peg)
        {
            AttachedPeg = peg;
            peg.attachedLetter = this;
            fallAndBob.Enabled = false;
            Transform.SetParent(peg.Transform, true);
            Transform.LocalScale = Vector3.One;
            Transform.LocalRotation = Quaternion.Identity;
            Transform.LocalPosition = -pegAttachTransform.LocalPosition + new Vector3(0, -0.35f, -0.1f);
            var body = peg.stringJointRigidbody2D;
            body.Mass += mass;
            body.LinearDrag = drag;
            body.AngularDrag = drag;
            GameController.In(this.App())?.PlaySound(Wumblet.App.Activities.MyName.MyNameSounds.Attach);
        }

        /// <summary>Takes the letter off its peg; the segment gets back its own mass and both of its drags.</summary>
        public void SnapOffPeg()
        {
            var peg = AttachedPeg;
            if (peg is null) return;
            var body = peg.stringJointRigidbody2D;
            body.Mass = MathF.Max(0.01f, body.Mass - mass);
            body.LinearDrag = peg.drag;
            body.AngularDrag = peg.drag;
            peg.attachedLetter = null;
            peg.Release();
            AttachedPeg = null;
            GameController.In(this.App())?.PlaySound(Wumblet.App.Activities.MyName.MyNameSounds.Detach);
            var world = Transform.Position;
            Transform.SetParent(null, true);
            Transform.Position = world;
            Transform.LocalRotation = Quaternion.Identity;
            SetScale(scaleMultiplier);
            SortingOrder = initSortingOrder;
            GameController.In(this.App())?.UpdateDashes();
        }

        /// <summary>The world point that goes into a peg.</summary>
        public Vector3 AttachPoint => pegAttachTransform.Position;

        public virtual void Refresh() { }
    }
}
