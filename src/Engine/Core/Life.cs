/*
 * Moves components between created, enabled, started and destroyed states, and calls their
 * per-step methods. Scene loading enters through CreateBatch, and single changes through Attached,
 * ObjectActivated, ObjectDeactivated, EnabledChanged and DestroyNow; these meet in Create, Enable
 * and Disable. Enable puts a component into a CallList for each step its type overrides and queues
 * it for RunStarts. The Run methods skip a component until its started flag is set, so RunStarts
 * has to come before a step that should reach new components. An exception from a component's hook
 * goes to the host's ReportError, and the others go on.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace DustCommando.Engine;

/// <summary>
/// Runs components through their life and keeps the per-step call lists. Adds and removes made
/// during a step take effect at the next step, so a list is never changed while it is walked.
/// </summary>
public sealed class Life
{
    /// <summary>
    /// Cached per type for the whole process, so the reflection lookup is not repeated for each
    /// component.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, LifeFlags> flagsByType = new();

    /// <summary>
    /// Each list gets a setter for its own slot field, because packing must rewrite the slots of
    /// components it moves.
    /// </summary>
    private readonly CallList updates = new(static (c, i) => c.updateSlot = i);
    private readonly CallList afters = new(static (c, i) => c.afterSlot = i);
    private readonly CallList physics = new(static (c, i) => c.physicsSlot = i);
    private readonly CallList guis = new(static (c, i) => c.guiSlot = i);
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> startBatch = new();
    private readonly GameHost host;

    internal Life(GameHost host) => this.host = host;

    internal static LifeFlags FlagsOf([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        if (flagsByType.TryGetValue(type, out var known)) return known;
        LifeFlags f = LifeFlags.None;
        if (Overrides(type, nameof(Component.Update))) f |= LifeFlags.Update;
        if (Overrides(type, nameof(Component.AfterUpdate))) f |= LifeFlags.AfterUpdate;
        if (Overrides(type, nameof(Component.PhysicsStep))) f |= LifeFlags.PhysicsStep;
        if (Overrides(type, nameof(Component.OnGui))) f |= LifeFlags.Gui;
        // Two threads may both work out a new type's flags; the results are equal, so it does not
        // matter which is stored.
        return flagsByType.GetOrAdd(type, f);
    }

    // the step as the type sees it: its own override, or the nearest base class's, or the empty one of Component
    private static bool Overrides([DynamicallyAccessedMembers(Component.Reflected)] Type type, string name)
    {
        var parameters = name == nameof(Component.OnGui) ? GuiParameters : Type.EmptyTypes;
        // The exact parameter list picks out one overload, and a result declared by Component
        // itself means there is nothing to call.
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, parameters);
        return m != null && m.DeclaringType != typeof(Component);
    }

    private static readonly Type[] GuiParameters = [typeof(ImmediateGui)];

    internal int UpdateCount => updates.Count;

    // ---- transitions ----

    internal void Attached(Component c)
    {
        // Set before the early return, since Enable reads these flags even when creation comes
        // later through CreateBatch.
        c.lifeFlags = FlagsOf(c.GetType());
        var o = c.Owner;
        if (!o.Scene.IsLive || o.Scene.Building) return; // created later by the scene loader or on activation
        if (o.ActiveInHierarchy) ObjectActivated(c);
    }

    /// <summary>Creation step for a batch (a loaded scene or a cloned subtree): every creation before any enable.</summary>
    internal void CreateBatch(List<Component> batch)
    {
        // Sorts the caller's own list in place; components with equal CreationOrder may end up in
        // either order.
        batch.Sort(static (a, b) => a.CreationOrder.CompareTo(b.CreationOrder));
        foreach (var c in batch)
            if (!c.created && !c.IsDestroyed && c.Owner.ActiveInHierarchy) Create(c);
        // All conditions are tested again because an OnCreated in the first pass may have
        // destroyed, deactivated, disabled or already enabled a component in the batch.
        foreach (var c in batch)
            if (c.created && !c.IsDestroyed && c.Owner.ActiveInHierarchy && c.Enabled && !c.enabledState) Enable(c);
    }

    private void Create(Component c)
    {
        // Set before the hook, so a call back into this class cannot create the component twice,
        // and a hook that throws is not retried.
        c.created = true;
        try { c.OnCreated(); }
        catch (Exception e) { host.ReportError(c, "creation", e); }
    }

    internal void ObjectActivated(Component c)
    {
        if (c.IsDestroyed || c.Owner.Scene.Building) return;
        if (!c.created) Create(c);
        // Activation creates even a disabled component, but enables it only if OnCreated left it
        // enabled and its object active.
        if (c.Enabled && !c.enabledState && c.Owner.ActiveInHierarchy) Enable(c);
    }

    internal void ObjectDeactivated(Component c)
    {
        if (c.enabledState) Disable(c);
    }

    internal void EnabledChanged(Component c)
    {
        if (!c.Owner.ActiveInHierarchy || c.Owner.Scene.Building) return;
        if (c.Enabled) { if (!c.created) Create(c); if (!c.enabledState) Enable(c); }
        else if (c.enabledState) Disable(c);
    }

    private void Enable(Component c)
    {
        // State and list slots are in place before OnEnabled, so a hook that disables its own
        // component gets a complete Disable.
        c.enabledState = true;
        c.activeAndEnabledState = true;
        if ((c.lifeFlags & LifeFlags.Update) != 0) updates.Add(c, ref c.updateSlot);
        if ((c.lifeFlags & LifeFlags.AfterUpdate) != 0) afters.Add(c, ref c.afterSlot);
        if ((c.lifeFlags & LifeFlags.PhysicsStep) != 0) physics.Add(c, ref c.physicsSlot);
        if ((c.lifeFlags & LifeFlags.Gui) != 0) guis.Add(c, ref c.guiSlot);
        if (!c.started) pendingStart.Add(c);
        try { c.OnEnabled(); }
        catch (Exception e) { host.ReportError(c, "enable", e); }
    }

    private void Disable(Component c)
    {
        c.enabledState = false;
        c.activeAndEnabledState = false;
        // Leaving the lists only empties slots, so this is allowed in the middle of a walk; a slot
        // already negative is ignored.
        updates.Remove(ref c.updateSlot);
        afters.Remove(ref c.afterSlot);
        physics.Remove(ref c.physicsSlot);
        guis.Remove(ref c.guiSlot);
        host.Routines.StopAll(c);
        try { c.OnDisabled(); }
        catch (Exception e) { host.ReportError(c, "disable", e); }
    }

    internal void DestroyNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.enabledState) Disable(c);
        // Disable leaves scheduled calls in place; they are cancelled here, even for a component
        // that was never enabled.
        host.Scheduler.CancelAll(c);
        host.Routines.StopAll(c);
        if (c.created)
        {
            try { c.OnDestroyed(); }
            catch (Exception e) { host.ReportError(c, "destroy", e); }
        }
        c.IsDestroyed = true;
        c.activeAndEnabledState = false;
    }

    // ---- steps ----

    internal void RunStarts()
    {
        if (pendingStart.Count == 0) return;
        // The queue is moved to a second list so that components enabled by an OnStarted join the
        // next batch instead of changing the list being walked.
        startBatch.AddRange(pendingStart);
        pendingStart.Clear();
        foreach (var c in startBatch)
        {
            // A component disabled before its start goes back in the queue. Enabling it again adds
            // a second entry, which the started flag later drops.
            if (c.started || c.IsDestroyed || !c.enabledState) { if (!c.started && !c.IsDestroyed) pendingStart.Add(c); continue; }
            c.started = true;
            try { c.OnStarted(); }
            catch (Exception e) { host.ReportError(c, "start", e); }
        }
        startBatch.Clear();
    }

    internal bool HasPendingStarts => pendingStart.Count > 0;

    internal void RunUpdates()
    {
        var list = updates.Begin();
        // Count is read on each turn, so a component appended during the walk is reached too, but
        // skipped if not yet started.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null || !c.started) continue;
            try { c.Update(); }
            catch (Exception e) { host.ReportError(c, "update", e); }
        }
        updates.End();
    }

    internal void RunAfterUpdates()
    {
        var list = afters.Begin();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null || !c.started) continue;
            try { c.AfterUpdate(); }
            catch (Exception e) { host.ReportError(c, "after-update", e); }
        }
        afters.End();
    }

    internal void RunPhysicsSteps()
    {
        var list = physics.Begin();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null || !c.started) continue;
            try { c.PhysicsStep(); }
            catch (Exception e) { host.ReportError(c, "physics step", e); }
        }
        physics.End();
    }

    internal void RunGui(ImmediateGui gui)
    {
        var list = guis.Begin();
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c == null || !c.started) continue;
            try { c.OnGui(gui); }
            catch (Exception e) { host.ReportError(c, "GUI", e); }
        }
        guis.End();
    }

    internal void BroadcastAppPause(bool paused)
    {
        // Components are copied per object so a handler can add or remove some, and enabledState
        // is read at each one's turn; started is not required.
        foreach (var scene in host.Scenes.LiveScenes)
            foreach (var o in scene.AllObjects())
                foreach (var c in o.components.ToArray())
                    if (c.enabledState)
                    {
                        try { c.OnAppPause(paused); }
                        catch (Exception e) { host.ReportError(c, "app pause", e); }
                    }
    }

    /// <summary>
    /// A list of components with stable slots: removal nulls the slot, and the list is packed
    /// between walks, so adding or removing during a walk never disturbs it and allocates nothing
    /// in steady state.
    /// </summary>
    private sealed class CallList(Action<Component, int> setSlot)
    {
        private readonly List<Component?> items = new();
        private int holes;
        /// <summary>
        /// Depth of nested walks; packing waits until the outermost one ends, as moving items would
        /// upset the indexes in use.
        /// </summary>
        private int walking;

        public int Count => items.Count - holes;

        public void Add(Component c, ref int slot)
        {
            if (slot >= 0) return;
            slot = items.Count;
            items.Add(c);
        }

        public void Remove(ref int slot)
        {
            if (slot < 0) return;
            items[slot] = null;
            holes++;
            slot = -1;
        }

        public List<Component?> Begin() { walking++; return items; }

        public void End()
        {
            walking--;
            // Packs once a quarter of the slots are empty: with 10 slots, 2 holes are left (8 <
            // 10) and 3 are packed (12 >= 10).
            if (walking == 0 && holes > 0 && holes * 4 >= items.Count) Pack();
        }

        private void Pack()
        {
            // Keeps the order of the remaining components: [A, null, B, null] becomes [A, B], B's
            // slot changes from 2 to 1, and the last two places are cut.
            int w = 0;
            for (int r = 0; r < items.Count; r++)
            {
                var c = items[r];
                if (c == null) continue;
                setSlot(c, w);
                items[w++] = c;
            }
            items.RemoveRange(w, items.Count - w);
            holes = 0;
        }
    }
}
