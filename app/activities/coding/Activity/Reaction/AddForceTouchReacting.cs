using Wumblet.Engine;

namespace Velk.Coding.Activity.Reaction
{
    /// <summary>A touched prop with a body is pushed in a random direction.</summary>
    public sealed class AddForceTouchReacting : TouchReactingComponent
    {
        public Rigidbody? _rigidbody;
        public float _touchForce = 5f;

        protected override void Awake() => _rigidbody ??= GetComponent<Rigidbody>();

        public override void Reaction() => _rigidbody?.AddForce(Rng.OnUnitSphere * _touchForce, ForceMode.Impulse);

        public override void StopReaction() { }
    }
}
