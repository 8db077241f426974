using Velmarch.Platform.Rendering;

namespace Velmarch.Game.Buildings.Templates;

/// <summary>
/// Colours of the building models. Body parts carry light vertex colours and are tinted by their
/// renderer (the part that takes the player's colour); detail parts carry their own colours.
/// </summary>
internal static class Palette
{
    public static readonly Color BodyLight = new(0.95f, 0.95f, 0.95f);
    public static readonly Color BodyMid = new(0.8f, 0.8f, 0.8f);
    public static readonly Color BodyDark = new(0.62f, 0.62f, 0.62f);

    public static readonly Color Steel = new(0.55f, 0.58f, 0.62f);
    public static readonly Color DarkSteel = new(0.3f, 0.32f, 0.35f);
    public static readonly Color Rubber = new(0.16f, 0.16f, 0.18f);
    public static readonly Color Arrow = new(0.98f, 0.82f, 0.2f);
    public static readonly Color Glow = new(1f, 0.55f, 0.12f);
    public static readonly Color Glass = new(0.55f, 0.8f, 0.95f);
    public static readonly Color Concrete = new(0.66f, 0.64f, 0.6f);
    public static readonly Color Brick = new(0.62f, 0.32f, 0.24f);
    public static readonly Color Copper = new(0.8f, 0.5f, 0.28f);
    public static readonly Color White = new(0.96f, 0.96f, 0.94f);
    public static readonly Color Hazard = new(0.95f, 0.75f, 0.1f);
    public static readonly Color Green = new(0.3f, 0.75f, 0.35f);
    public static readonly Color Red = new(0.85f, 0.2f, 0.18f);
    public static readonly Color Wood = new(0.5f, 0.36f, 0.22f);

    // Body tints per family, the colour a building shows until the player picks one.
    public static readonly Color ConveyorTint = new(0.42f, 0.47f, 0.55f);
    public static readonly Color PipeTint = new(0.7f, 0.72f, 0.75f);
    public static readonly Color ProductionTint = new(0.93f, 0.6f, 0.2f);
    public static readonly Color FurnaceTint = new(0.72f, 0.4f, 0.3f);
    public static readonly Color ChemistryTint = new(0.45f, 0.7f, 0.68f);
    public static readonly Color ExtractionTint = new(0.95f, 0.8f, 0.25f);
    public static readonly Color PowerTint = new(0.35f, 0.55f, 0.85f);
    public static readonly Color SellingTint = new(0.4f, 0.75f, 0.4f);
    public static readonly Color StorageTint = new(0.65f, 0.55f, 0.42f);
    public static readonly Color LogisticsTint = new(0.6f, 0.6f, 0.66f);
    public static readonly Color RocketTint = new(0.9f, 0.9f, 0.92f);
}
