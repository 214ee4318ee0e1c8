namespace Velk.ShapesColors.BuildingBlocks
{
    /// <summary>
    /// The sandbox character's body: the title character's rig, which after placing the segments lets the character
    /// turn its head.
    /// </summary>
    public sealed class WumbletBody : Velk.ShapesColors.WumbletBody
    {
        private Wumblet? character;

        protected override void LateUpdate()
        {
            base.LateUpdate();
            (character ??= GetComponent<Wumblet>())?.SmoothLookAtLookPosition();
        }
    }
}
