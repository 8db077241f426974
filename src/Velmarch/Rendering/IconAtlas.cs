using System.Numerics;
using Raylib_cs;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;
using PlatformCamera = Velmarch.Platform.Rendering.Camera;
using PlatformColor = Velmarch.Platform.Rendering.Color;

namespace Velmarch.Rendering;

/// <summary>
/// Thumbnails of the models behind the catalogue's icon keys: "icon/item/x" shows the template
/// "item/x", "icon/building/x" the template "building/x". Each is drawn once at start-up into its own
/// small off-screen picture, all in one frame, and kept for the screen controls.
/// </summary>
internal sealed class IconAtlas
{
    public const int IconSize = 128;
    private const float Spacing = 400f;
    private static readonly string[] ModelPrefixes = ["icon/item/", "icon/building/"];

    private readonly Dictionary<string, RenderTarget> targets = new(StringComparer.Ordinal);

    // Category buttons show the thumbnail of their first building.
    private readonly Dictionary<string, string> aliases = new(StringComparer.Ordinal);
    private SceneRenderer? renderer;

    public int Count => targets.Count;

    /// <summary>The thumbnail for an icon key, or null for keys without a model (artwork, unknown keys).</summary>
    public Texture2D? Find(string key)
    {
        if (renderer is null)
        {
            return null;
        }
        if (aliases.TryGetValue(key, out var alias))
        {
            key = alias;
        }
        return targets.TryGetValue(key, out var target) && renderer.TryGetTargetTexture(target, out var texture)
            ? texture.Texture
            : null;
    }

    /// <summary>
    /// Builds every thumbnail in a throwaway runtime that <paramref name="install"/> prepares with the
    /// game's catalogue and templates, so the models never enter the live world and its scene, physics
    /// and renderers are left as they were.
    /// </summary>
    public void Build(Action<GameRuntime> install, SceneRenderer sceneRenderer)
    {
        ArgumentNullException.ThrowIfNull(install);
        renderer = sceneRenderer;
        using var runtime = new GameRuntime();
        install(runtime);
        var db = Database.Instance();
        var keys = CollectKeys(db);
        foreach (var category in db.buildingCategories)
        {
            if (!string.IsNullOrEmpty(category.image) && category.building.Count > 0 && TemplateOf(category.image) is null)
            {
                aliases[category.image] = category.building[0].image;
            }
        }
        var index = 0;
        foreach (var key in keys)
        {
            var template = TemplateOf(key);
            if (template is null || !runtime.Templates.Contains(template))
            {
                continue;
            }
            var origin = new Vector3(index * Spacing, 0f, 0f);
            var model = runtime.Templates.Instantiate(template, origin, Quaternion.Identity);
            if (!TryFrame(model, out var centre, out var radius))
            {
                continue;
            }
            var target = new RenderTarget("icon:" + key, IconSize, IconSize);
            targets[key] = target;
            var eye = new SceneObject("IconCamera:" + key);
            var camera = eye.AddComponent<PlatformCamera>();
            camera.FieldOfView = 30f;
            camera.TargetTexture = target;
            camera.BackgroundColor = PlatformColor.Clear;
            var direction = Vector3.Normalize(new Vector3(1f, 0.9f, 1.2f));
            var distance = (radius / MathF.Sin(15f * (MathF.PI / 180f))) * 0.95f;
            eye.Position = centre + (direction * distance);
            eye.Rotation = LookRotation(-direction);
            camera.NearClip = Math.Max(0.05f, distance - (radius * 2f));
            camera.FarClip = distance + (radius * 2f);
            index++;
        }
        Raylib.BeginDrawing();
        sceneRenderer.Render(runtime);
        Raylib.EndDrawing();
    }

    private static List<string> CollectKeys(Database db)
    {
        var keys = new List<string>();
        void Add(string key)
        {
            if (!string.IsNullOrEmpty(key) && !keys.Contains(key))
            {
                keys.Add(key);
            }
        }
        foreach (var item in db.item)
        {
            Add(item.image);
        }
        foreach (var category in db.buildingCategories)
        {
            foreach (var building in category.building)
            {
                Add(building.image);
            }
        }
        foreach (var recipe in db.buildingRecipes)
        {
            Add(recipe.image);
        }
        return keys;
    }

    private static string? TemplateOf(string key)
    {
        foreach (var prefix in ModelPrefixes)
        {
            if (key.StartsWith(prefix, StringComparison.Ordinal))
            {
                return key["icon/".Length..];
            }
        }
        return null;
    }

    // The world box of every visible renderer of the model, as a centre and a radius.
    private static bool TryFrame(SceneObject model, out Vector3 centre, out float radius)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var renderer in model.GetComponentsInChildren<MeshRenderer>())
        {
            if (renderer.Mesh is not { } mesh || !renderer.Enabled)
            {
                continue;
            }
            var m = renderer.SceneObject.WorldMatrix;
            for (var corner = 0; corner < 8; corner++)
            {
                var local = new Vector3(
                    (corner & 1) == 0 ? mesh.BoundsMin.X : mesh.BoundsMax.X,
                    (corner & 2) == 0 ? mesh.BoundsMin.Y : mesh.BoundsMax.Y,
                    (corner & 4) == 0 ? mesh.BoundsMin.Z : mesh.BoundsMax.Z);
                var p = Vector3.Transform(local, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        centre = (min + max) * 0.5f;
        radius = Vector3.Distance(min, max) * 0.5f;
        return min.X <= max.X && radius > 1e-4f;
    }

    // A rotation whose forward axis (+Z) points along the direction, with Y kept up.
    private static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var pitch = -MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }
}
