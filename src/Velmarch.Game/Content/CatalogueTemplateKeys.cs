namespace Velmarch.Game.Content;

/// <summary>One place in the catalogue that names a scene template: the entry, the field and the key.</summary>
public readonly record struct CatalogueTemplateKey(string Entry, string Field, string Key);
