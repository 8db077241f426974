using Velmarch.Platform.Scene;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// The one entry point that registers every building template the catalogue names (their normal,
/// raised and second models) and the item bodies and holograms of every item and fluid.
/// </summary>
public static class BuildingTemplates
{
    public static void Register(TemplateRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        ConveyorTemplates.Register(registry);
        PipeTemplates.Register(registry);
        ProductionTemplates.Register(registry);
        ExtractionTemplates.Register(registry);
        ElectricityTemplates.Register(registry);
        SellingTemplates.Register(registry);
        StorageTemplates.Register(registry);
        LogisticsTemplates.Register(registry);
        RailTemplates.Register(registry);
        ItemTemplates.Register(registry);
    }
}
