using System.Numerics;

namespace Pinfall.Engine.Fluids;

/// <summary>
/// The particles of a pool that are in play, read without allocating: their count, their world
/// positions and their objects. It is a view: hiding a particle changes it at once (the last one takes
/// the hidden one's place), so walk it backwards when hiding as you go.
/// </summary>
public readonly struct LiveParticleList
{
    private readonly List<FluidParticle> items;

    internal LiveParticleList(List<FluidParticle> items) => this.items = items;

    public int Count => items.Count;

    /// <summary>World position of the live particle at <paramref name="index"/>.</summary>
    public Vector2 this[int index] => items[index].Position;

    /// <summary>The scene object of the live particle at <paramref name="index"/>.</summary>
    public GameObject ObjectAt(int index) => items[index].gameObject;

    public Enumerator GetEnumerator() => new(items);

    /// <summary>Walks the live positions.</summary>
    public struct Enumerator
    {
        private readonly List<FluidParticle> items;
        private int index;

        internal Enumerator(List<FluidParticle> items)
        {
            this.items = items;
            index = -1;
        }

        public readonly Vector2 Current => items[index].Position;

        public bool MoveNext() => ++index < items.Count;
    }
}
