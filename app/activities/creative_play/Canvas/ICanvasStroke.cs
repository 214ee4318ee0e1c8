namespace Wumblet.App.Activities.CreativePlay;

/// <summary>A brush stroke as the collage canvas keeps it: counted as content and deleted when the canvas is cleared.</summary>
public interface ICanvasStroke
{
    /// <summary>Destroys the stroke's mesh and object.</summary>
    void Delete();

    /// <summary>The stroke's scene object (the trash carries it into the bin and back), or none.</summary>
    Wumblet.Engine.GameObject? StrokeObject => null;
}
