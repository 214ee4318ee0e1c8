/*
 * Scale factors for icon pictures, where each member's number equals its factor.
 */
namespace Tallowick.AppIcons
{
    public enum Scale { Original = 1, Double = 2, Triple = 3 }
}
