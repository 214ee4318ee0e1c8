namespace Velk.Jigsaw
{
    /// <summary>The two shadow states of a piece: at rest and while held.</summary>
    public enum ShadowParameterType { OnDefault = 0, OnPointerDown = 1 }
}
