using Velk.ShapesColors;
using Wumblet.App.Activities.ShapesColours;
using Wumblet.Engine;

namespace Wumblet.App.Tests.ShapesColours;

internal static class LevelRigShapes
{
    /// <summary>A shape of the type from its template, standing loose in the scene.</summary>
    public static Shape Make(int type) => Templates.Instantiate(ShapesTemplates.ShapeTemplate(type)).GetComponent<Shape>()!;
}
