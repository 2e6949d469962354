using OreExpress.Engine.UI;

namespace Halvern.Sketchplay;

public static class Extension
{
    /// <summary>The same object as pointer event data; another kind of event data is an invalid cast, none gives none.</summary>
    public static PointerEvent? ToPointer(object? eventData) => (PointerEvent?)eventData;
}
