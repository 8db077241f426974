namespace Velmarch.Platform.Scene;

/// <summary>
/// A scene's start queue and its update and fixed-update lists. Only components that override those
/// methods are listed, so a scene full of static objects costs nothing per frame. Removal leaves a
/// hole that is compacted after the pass, so lists may change while they are walked. Whether a listed
/// component has suspended its Update is kept beside the list, so a pass over thousands of resting
/// components reads one dense array instead of every component object.
/// </summary>
internal sealed class ComponentLists
{
    private readonly List<Component> startQueue = new();
    private readonly List<Component?> update = new();
    private readonly List<bool> updateSkipped = new();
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
            updateSkipped[c.updateSlot] = true;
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

    /// <summary>Keeps the skip flag beside the list in step with the component's own.</summary>
    public void SetUpdateSuspended(Component c, bool suspended)
    {
        if (c.updateSlot >= 0)
        {
            updateSkipped[c.updateSlot] = suspended;
        }
    }

    public void RunUpdates(GameRuntime runtime)
    {
        var count = update.Count;
        for (var i = 0; i < count; i++)
        {
            if (updateSkipped[i])
            {
                continue;
            }
            var c = update[i];
            if (c is not null && c.Enabled && c.SceneObject.ActiveInHierarchy)
            {
                runtime.Invoke(c, static x => x.Update());
            }
        }
        if (updateHoles > 0 && updateHoles >= update.Count / 4)
        {
            CompactUpdates();
        }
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
        if (fixedHoles > 0 && fixedHoles >= fixedUpdate.Count / 4)
        {
            CompactFixedUpdates();
        }
    }

    private void AddToFrameLists(Component c)
    {
        if ((c.hooks & ComponentHooks.Update) != 0 && c.updateSlot < 0)
        {
            c.updateSlot = update.Count;
            update.Add(c);
            updateSkipped.Add(c.updateSuspended);
        }
        if ((c.hooks & ComponentHooks.FixedUpdate) != 0 && c.fixedSlot < 0)
        {
            c.fixedSlot = fixedUpdate.Count;
            fixedUpdate.Add(c);
        }
    }

    // Compacting only when holes pile up, keeping the order in which components started.
    private void CompactUpdates()
    {
        var write = 0;
        for (var read = 0; read < update.Count; read++)
        {
            var c = update[read];
            if (c is null)
            {
                continue;
            }
            update[write] = c;
            updateSkipped[write] = updateSkipped[read];
            c.updateSlot = write;
            write++;
        }
        update.RemoveRange(write, update.Count - write);
        updateSkipped.RemoveRange(write, updateSkipped.Count - write);
        updateHoles = 0;
    }

    private void CompactFixedUpdates()
    {
        var write = 0;
        for (var read = 0; read < fixedUpdate.Count; read++)
        {
            var c = fixedUpdate[read];
            if (c is null)
            {
                continue;
            }
            fixedUpdate[write] = c;
            c.fixedSlot = write;
            write++;
        }
        fixedUpdate.RemoveRange(write, fixedUpdate.Count - write);
        fixedHoles = 0;
    }
}
