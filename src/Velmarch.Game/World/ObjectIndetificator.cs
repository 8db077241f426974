using System.Numerics;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.World;

/// <summary>
/// Identity of a map object (planet, kind, template) or of a loose item object (item id). The save
/// stores these numbers and the loader recreates the object from them.
/// </summary>
public sealed class ObjectIndetificator : Component
{
    public int planetID;
    public int ID = -1;
    public int secondID = -1;

    /// <summary>The model's colour from before it was shown as selected.</summary>
    public Color color = Color.White;
    public Color selectedColor = Color.Red;

    private bool isSelected;

    public void SetIDs(int planetID, int ID, int secondID)
    {
        this.planetID = planetID;
        this.ID = ID;
        this.secondID = secondID;
    }

    /// <summary>Paints the model in the selection colour, remembering its own colour.</summary>
    public void ChangeObjectToSelected()
    {
        var model = ModelRenderer();
        if (model is null)
        {
            return;
        }
        // Selecting twice must not make red the colour to come back to.
        if (!isSelected)
        {
            color = model.Color;
            isSelected = true;
        }
        model.Color = selectedColor;
    }

    public void ChangeObjectToUnSelected()
    {
        var model = ModelRenderer();
        if (model is null)
        {
            return;
        }
        model.Color = color;
        isSelected = false;
    }

    /// <summary>Used by the loader for item objects: identity, place, and the layer that matches the height.</summary>
    public void OnLoadSetObj(int ID, Vector3 position)
    {
        this.ID = ID;
        SceneObject.Position = position;
        if (SceneObject.ChildCount > 0)
        {
            SceneObject.GetChild(0).Layer = position.Y >= 0f ? WorldLayers.ModelOnGround : WorldLayers.ModelOnUnderGround;
        }
    }

    private MeshRenderer? ModelRenderer() =>
        SceneObject.ChildCount > 0 ? SceneObject.GetChild(0).GetComponentInChildren<MeshRenderer>(includeInactive: true) : null;
}
