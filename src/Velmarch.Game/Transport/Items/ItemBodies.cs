using System.Numerics;
using System.Runtime.CompilerServices;
using Velmarch.Game.Core.Catalogue;
using Velmarch.Game.World;
using Velmarch.Platform.Rendering;
using Velmarch.Platform.Scene;

namespace Velmarch.Game.Transport.Items;

/// <summary>
/// The bodies of every loose item of one scene (on belts and parked in storages), as parallel arrays of
/// slots reused through a free list. A belt moving an item writes one position here and nothing else;
/// the set is its scene's instance source, so the renderer reads the arrays once a frame and draws every
/// look in one instanced batch. Bodies go with their scene: each scene has its own set, dropped with it.
/// </summary>
public sealed class ItemBodies : IInstanceSource
{
    private const int FirstCapacity = 64;

    private static readonly ConditionalWeakTable<Scene, ItemBodies> PerScene = new();

    private readonly GameRuntime runtime;
    private readonly List<ItemLook> looks = new();
    private readonly Dictionary<string, int> lookByKey = new(StringComparer.Ordinal);

    // Hot: what a conveyor step reads and writes.
    internal InstanceSlot[] slots = new InstanceSlot[FirstCapacity];

    // Cold: identity and look, written when a body is made or parked.
    private int[] itemIds = new int[FirstCapacity];
    private int[] lookIds = new int[FirstCapacity];
    private int[] layers = new int[FirstCapacity];
    private bool[] hidden = new bool[FirstCapacity];
    private Quaternion[] rotations = new Quaternion[FirstCapacity];
    private int[] nextFree = new int[FirstCapacity];
    private int used;
    private int freeHead = -1;

    private ItemBodies(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The bodies of the scene new objects go into (the one being built while a scene loads).</summary>
    public static ItemBodies Current => Of(GameRuntime.Current.Scenes.CreationScene);

    public static ItemBodies Of(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return PerScene.GetValue(scene, static s =>
        {
            var bodies = new ItemBodies(s.Runtime);
            InstanceSources.Add(s, bodies);
            return bodies;
        });
    }

    /// <summary>The scene's bodies if it ever had any; the renderer asks without making a set.</summary>
    public static ItemBodies? Find(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        return PerScene.TryGetValue(scene, out var bodies) ? bodies : null;
    }

    /// <summary>Living bodies.</summary>
    public int Count { get; private set; }

    /// <summary>Slots ever handed out; every living body has a slot below this.</summary>
    public int SlotCount => used;

    public ReadOnlySpan<InstanceSlot> Slots => slots.AsSpan(0, used);

    /// <summary>Per slot, the position in <see cref="Looks"/> of the body's look, or -1 for none.</summary>
    public ReadOnlySpan<int> SlotLooks => lookIds.AsSpan(0, used);

    public ReadOnlySpan<int> SlotLayers => layers.AsSpan(0, used);

    public ReadOnlySpan<bool> SlotHidden => hidden.AsSpan(0, used);

    public ReadOnlySpan<Quaternion> SlotRotations => rotations.AsSpan(0, used);

    public IReadOnlyList<ItemLook> Looks => looks;

    IReadOnlyList<InstanceKind> IInstanceSource.Kinds => looks;

    ReadOnlySpan<int> IInstanceSource.SlotKinds => SlotLooks;

    /// <summary>A body of catalogue item <paramref name="itemId"/>, shown as the item's own template.</summary>
    public ItemBody Create(int itemId, Vector3 position, Quaternion rotation)
    {
        var items = Database.Instance().item;
        var key = itemId >= 0 && itemId < items.Count ? items[itemId].objectItem : null;
        return Create(itemId, key, position, rotation);
    }

    /// <summary>
    /// A body carrying item id <paramref name="itemId"/>, shown as template <paramref name="templateKey"/>
    /// (a key with no template gives a body that is not drawn but moves and counts like any other).
    /// </summary>
    public ItemBody Create(int itemId, string? templateKey, Vector3 position, Quaternion rotation)
    {
        var look = LookIndex(templateKey);
        int slot;
        if (freeHead >= 0)
        {
            slot = freeHead;
            freeHead = nextFree[slot];
        }
        else
        {
            if (used == slots.Length)
            {
                Grow();
            }
            slot = used++;
        }
        ref var s = ref slots[slot];
        s.Version++;
        s.Position = position;
        itemIds[slot] = itemId;
        lookIds[slot] = look;
        layers[slot] = look >= 0 ? looks[look].Layer : WorldLayers.ModelOnGround;
        hidden[slot] = false;
        rotations[slot] = rotation;
        Count++;
        return new ItemBody(slot, s.Version);
    }

    public bool IsAlive(ItemBody body) => (uint)body.Slot < (uint)used && (body.Version & 1) == 1 && slots[body.Slot].Version == body.Version;

    /// <summary>Frees the body's slot; a body already gone is left alone.</summary>
    public void Destroy(ItemBody body)
    {
        if (!IsAlive(body))
        {
            return;
        }
        slots[body.Slot].Version++;
        nextFree[body.Slot] = freeHead;
        freeHead = body.Slot;
        Count--;
    }

    /// <summary>The item the body carries, or -1 for a body that is gone.</summary>
    public int ItemId(ItemBody body) => IsAlive(body) ? itemIds[body.Slot] : -1;

    /// <summary>Where the body is; the origin for a body that is gone.</summary>
    public Vector3 Position(ItemBody body) => IsAlive(body) ? slots[body.Slot].Position : Vector3.Zero;

    public void SetPosition(ItemBody body, Vector3 position)
    {
        if (IsAlive(body))
        {
            slots[body.Slot].Position = position;
        }
    }

    public Quaternion Rotation(ItemBody body) => IsAlive(body) ? rotations[body.Slot] : Quaternion.Identity;

    /// <summary>The layer the body is drawn on (ground or underground models); -1 for a body that is gone.</summary>
    public int Layer(ItemBody body) => IsAlive(body) ? layers[body.Slot] : -1;

    public void SetLayer(ItemBody body, int layer)
    {
        if (IsAlive(body))
        {
            layers[body.Slot] = layer;
        }
    }

    /// <summary>A parked body (in a storage's stock) lives on but is not drawn.</summary>
    public bool IsVisible(ItemBody body) => IsAlive(body) && !hidden[body.Slot];

    public void SetVisible(ItemBody body, bool visible)
    {
        if (IsAlive(body))
        {
            hidden[body.Slot] = !visible;
        }
    }

    public ItemLook? Look(ItemBody body) => IsAlive(body) && lookIds[body.Slot] >= 0 ? looks[lookIds[body.Slot]] : null;

    private void Grow()
    {
        var size = slots.Length * 2;
        Array.Resize(ref slots, size);
        Array.Resize(ref itemIds, size);
        Array.Resize(ref lookIds, size);
        Array.Resize(ref layers, size);
        Array.Resize(ref hidden, size);
        Array.Resize(ref rotations, size);
        Array.Resize(ref nextFree, size);
    }

    private int LookIndex(string? key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return -1;
        }
        if (lookByKey.TryGetValue(key, out var index))
        {
            return index;
        }
        var look = ReadLook(key);
        index = -1;
        if (look is not null)
        {
            index = looks.Count;
            looks.Add(look);
        }
        lookByKey.Add(key, index);
        return index;
    }

    // The template is built once, switched off so nothing of it is drawn or started, and read for its
    // model: whatever the template shows is what every body of it shows.
    private ItemLook? ReadLook(string key)
    {
        var templates = runtime.Templates;
        if (!templates.Contains(key))
        {
            return null;
        }
        var holder = new SceneObject("Item look");
        holder.SetActive(false);
        try
        {
            var body = templates.Instantiate(key, Vector3.Zero, Quaternion.Identity, holder);
            var model = body.GetComponentInChildren<MeshRenderer>(includeInactive: true);
            if (model?.Mesh is not { } mesh)
            {
                return null;
            }
            return new ItemLook(key, mesh, model.Color, model.SceneObject.WorldMatrix, model.SceneObject.Layer);
        }
        finally
        {
            holder.Destroy();
        }
    }
}
