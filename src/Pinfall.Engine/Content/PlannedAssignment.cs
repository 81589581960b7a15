namespace Pinfall.Engine.Content;

/// <summary>One field value for one component: the object's index, the component's slot, the member, the value.</summary>
internal readonly record struct PlannedAssignment(int Object, int Slot, SettableMember Member, ValuePlan Value);

/// <summary>
/// The assignments one template file wrote, with the index its objects start at. A nested template's
/// batch runs before the batch of the file that nests it, so overrides win.
/// </summary>
internal readonly record struct AssignmentBatch(int Offset, PlannedAssignment[] Assignments);
