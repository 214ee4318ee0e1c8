namespace Velk.Coding.Activity
{
    /// <summary>The camera rig's two moves.</summary>
    public enum CameraMovement
    {
        FromTopToSide = 0,
        FromSideToTop = 1,
    }
}
