using System.Numerics;
using Velmarch.Game.Buildings;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Ui.Build;

/// <summary>
/// What a catalogue building needs that only its template knows (electricity). The template is built
/// once, inactive, so nothing of it starts, collides or draws, and the answer is kept for the run.
/// </summary>
public sealed class BuildingNeeds
{
    private readonly Dictionary<string, bool> power = new(StringComparer.Ordinal);

    /// <summary>Whether <paramref name="building"/> needs a generator to work.</summary>
    public static bool NeedsPower(Building building)
    {
        ArgumentNullException.ThrowIfNull(building);
        return GameRuntime.Current.Service<BuildingNeeds>().PowerOf(building.buildingLvl0);
    }

    private bool PowerOf(string key)
    {
        if (power.TryGetValue(key, out var known))
        {
            return known;
        }
        var templates = GameRuntime.Current.Templates;
        var needs = false;
        if (key.Length > 0 && templates.Contains(key))
        {
            var holder = new SceneObject("TemplateProbe");
            holder.SetActive(false);
            var root = templates.Instantiate(key, Vector3.Zero, Quaternion.Identity, holder);
            needs = root.GetComponent<BuildingMain>()?.needElectricity ?? false;
            holder.Destroy();
        }
        power[key] = needs;
        return needs;
    }
}
