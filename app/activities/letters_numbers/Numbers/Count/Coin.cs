using Wumblet.Engine;

namespace Velk.RUR123.CountNumber
{
    /// <summary>
    /// One coin of the count scene: touchable, kinematic, with three shadows (under it on another coin, on its top
    /// face under a coin above, on the ground) and its place on the stack (from 1) once it has landed.
    /// </summary>
    public sealed class Coin : ActivityRaycastTarget
    {
        public bool CoinPlacedSuccessfully;
        public ShrinkBehavior? shrinkBehavior;
        public Rigidbody? rigidyBodyReference;
        public Transform? shadowBottom;
        public Transform? shadowTop;
        public Transform? shadowGround;
        public int index;

        protected override void Awake()
        {
            base.Awake();
            rigidyBodyReference = GetComponent<Rigidbody>() ?? GameObject.AddComponent<Rigidbody>();
            rigidyBodyReference.IsKinematic = true;
            shrinkBehavior = GetComponent<ShrinkBehavior>() ?? GameObject.AddComponent<ShrinkBehavior>();
            HideTopShadow();
        }

        public MeshRenderer? Renderer => GetComponentInChildren<MeshRenderer>();

        public void ShowBottomShadow() => shadowBottom?.GameObject.SetActive(true);
        public void HideBottomShadow() => shadowBottom?.GameObject.SetActive(false);
        public void ShowGroundShadow() => shadowGround?.GameObject.SetActive(true);
        public void HideGroundShadow() => shadowGround?.GameObject.SetActive(false);
        public void ShowTopShadow() => shadowTop?.GameObject.SetActive(true);
        public void HideTopShadow() => shadowTop?.GameObject.SetActive(false);
    }
}
