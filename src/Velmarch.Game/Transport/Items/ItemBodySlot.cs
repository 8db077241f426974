// A body's slot is an instance slot of the engine: belts move it, the renderer draws it from there.
global using ItemBodySlot = Velmarch.Platform.Rendering.InstanceSlot;
