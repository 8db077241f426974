namespace Velmarch.Platform.Scene;

/// <summary>
/// Components of a kind marked with this are made a block at a time, so the ones added one after
/// another lie side by side in memory instead of between their objects' meshes and transforms, and a
/// tick over thousands of them reads one stretch. Only for kinds whose constructor and field
/// initialisers touch nothing outside the new object: a block is made ahead of being used.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MadeInBlocksAttribute : Attribute
{
}
