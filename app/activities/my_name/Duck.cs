using System.Collections;
using System.Numerics;
using Tallowick.Core;
using Wumblet.Engine;
using Wumblet.App.Core;

namespace Velk.MyName
{
    /// <summary>A reward duck that drops onto the pond and floats there; ducks take their pictures in turn.</summary>
    public sealed class Duck : Behaviour
    {
        private static readonly AppSlot<int> CounterSlot = new(0);
        public static int Counter { get => CounterSlot.Value; private set => CounterSlot.Value = value; }
        public Texture2D[] duckSprites = Array.Empty<Texture2D>();
        public MeshRenderer body = null!;

        protected override void Start()
        {
            Counter++;
            if (duckSprites.Length > 0) body.Material.MainTexture = duckSprites[Counter % duckSprites.Length];
        }

        /// <summary>Starts floating where it was placed.</summary>
        public void Show()
        {
            var bob = GetComponent<FallAndBob>();
            if (bob is not null) bob.Enabled = true;
        }
    }
}
