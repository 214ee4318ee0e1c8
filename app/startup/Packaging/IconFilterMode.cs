namespace Tallowick.AppIcons
{
    public enum IconFilterMode { Nearest = 0, Bilinear = 1, Trilinear = 2 }
}
