namespace Velmarch.Platform.Scene;

/// <summary>
/// A scene's start queue and its update and fixed-update lists. Only components that override those
/// methods are listed, so a scene full of static objects costs nothing per frame. Removal leaves a
/// hole that is compacted after the pass, so lists may change while they are walked.
/// </summary>
internal sealed class ComponentLists
{
    private readonly List<Component> startQueue = new();
    private readonly List<Component?> update = new();
    private readonly List<Component?> fixedUpdate = new();
    private readonly List<Component> startBatch = new();
    private int updateHoles;
    private int fixedHoles;

    public int UpdateCount => update.Count - updateHoles;

    public int FixedUpdateCount => fixedUpdate.Count - fixedHoles;

    public int PendingStartCount => startQueue.Count;

    /// <summary>Takes over a component that now belongs to this scene.</summary>
    public void Adopt(Component c)
    {
        if (c.started)
        {
            AddToFrameLists(c);
        }
        else
        {
            c.startQueued = false;
            QueueStartIfNeeded(c);
        }
    }

    public void QueueStartIfNeeded(Component c)
    {
        if (!c.started && !c.startQueued)
        {
            c.startQueued = true;
            startQueue.Add(c);
        }
    }

    public void Remove(Component c)
    {
        if (c.updateSlot >= 0)
        {
            update[c.updateSlot] = null;
            c.updateSlot = -1;
            updateHoles++;
        }
        if (c.fixedSlot >= 0)
        {
            fixedUpdate[c.fixedSlot] = null;
            c.fixedSlot = -1;
            fixedHoles++;
        }
        if (c.startQueued)
        {
            startQueue.Remove(c);
            c.startQueued = false;
        }
    }

    /// <summary>Starts everything queued before this call; components queued by those Starts wait a frame.</summary>
    public void RunStarts(GameRuntime runtime)
    {
        if (startQueue.Count == 0)
        {
            return;
        }
        startBatch.AddRange(startQueue);
        startQueue.Clear();
        foreach (var c in startBatch)
        {
            c.startQueued = false;
            if (c.IsDestroyed || c.started)
            {
                continue;
            }
            if (!c.IsActiveAndEnabled)
            {
                // Starts when it is next enabled.
                continue;
            }
            c.started = true;
            AddToFrameLists(c);
            runtime.Invoke(c, static x => x.Start());
        }
        startBatch.Clear();
    }

    public void RunUpdates(GameRuntime runtime)
    {
        var count = update.Count;
        for (var i = 0; i < count; i++)
        {
            var c = update[i];
            if (c is not null && c.Enabled && c.SceneObject.ActiveInHierarchy)
            {
                runtime.Invoke(c, static x => x.Update());
            }
        }
        Compact(update, ref updateHoles, fixedList: false);
    }

    public void RunFixedUpdates(GameRuntime runtime)
    {
        var count = fixedUpdate.Count;
        for (var i = 0; i < count; i++)
        {
            var c = fixedUpdate[i];
            if (c is not null && c.Enabled && c.SceneObject.ActiveInHierarchy)
            {
                runtime.Invoke(c, static x => x.FixedUpdate());
            }
        }
        Compact(fixedUpdate, ref fixedHoles, fixedList: true);
    }

    private void AddToFrameLists(Component c)
    {
        if ((c.hooks & ComponentHooks.Update) != 0 && c.updateSlot < 0)
        {
            c.updateSlot = update.Count;
            update.Add(c);
        }
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0 && c.fixedSlot < 0)
        {
            c.fixedSlot = fixedUpdate.Count;
            fixedUpdate.Add(c);
        }
    }

    private static void Compact(List<Component?> list, ref int holes, bool fixedList)
    {
        // Compact only when holes pile up, keeping the order in which components started.
        if (holes == 0 || holes < list.Count / 4)
        {
            return;
        }
        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var c = list[read];
            if (c is null)
            {
                continue;
            }
            list[write] = c;
            if (fixedList)
            {
                c.fixedSlot = write;
            }
            else
            {
                c.updateSlot = write;
            }
            write++;
        }
        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }
}
