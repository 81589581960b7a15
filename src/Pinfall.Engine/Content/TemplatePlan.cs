namespace Pinfall.Engine.Content;

/// <summary>
/// A checked template with nested templates spliced in: objects in creation order (every parent before
/// its children) and the field values to set once they all exist. Building reads no JSON and checks nothing.
/// </summary>
internal sealed class TemplatePlan(PlannedObject[] objects, AssignmentBatch[] batches)
{
    public IReadOnlyList<PlannedObject> Objects => objects;

    public IReadOnlyList<AssignmentBatch> Batches => batches;

    /// <summary>Builds a detached tree; its lifecycle starts when the world places it.</summary>
    public GameObject Build(GameWorld world)
    {
        var built = new GameObject[objects.Length];
        for (int i = 0; i < objects.Length; i++)
        {
            PlannedObject o = objects[i];
            GameObject go = o.Parent < 0 ? world.CreateForBuild(o.Name) : built[o.Parent].CreateChild(o.Name);
            go.tag = o.Tag;
            go.layer = o.Layer;
            if (!o.Active) go.SetActiveForBuild(false);
            Transform t = go.transform;
            t.localPosition = o.Position;
            t.localRotation = o.Rotation;
            t.localScale = o.Scale;
            foreach (Type type in o.Components) go.AddComponent(type);
            built[i] = go;
        }
        // Values go in only now, so references can point anywhere in the tree, nested parts included.
        foreach (AssignmentBatch batch in batches)
        {
            foreach (PlannedAssignment a in batch.Assignments)
            {
                Component target = built[batch.Offset + a.Object].Components[a.Slot];
                a.Member.Set(target, a.Value.Create(built, batch.Offset));
            }
        }
        return built[0];
    }
}
