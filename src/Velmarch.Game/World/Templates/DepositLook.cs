using Velmarch.Platform.Rendering;

namespace Velmarch.Game.World.Templates;

/// <summary>How one deposit kind looks: the colour of its patch and of its lumps or glint.</summary>
public readonly record struct DepositLook(Color Base, Color Accent, bool IsFluid);
