using System.Collections;

namespace Fernhollow.Engine;

/// <summary>
/// The render passes of a runtime in draw order (lower <see cref="IRenderPass.Order"/> first; equal orders in the
/// order added). Kept sorted as passes are added, so the host walks it each frame without sorting or allocating.
/// The window host owns the passes' GPU resources: it disposes every disposable pass before the window closes.
/// </summary>
public sealed class RenderPassList : IReadOnlyList<IRenderPass>
{
    private readonly List<IRenderPass> passes = [];

    public int Count => passes.Count;

    public IRenderPass this[int index] => passes[index];

    /// <summary>Adds a pass at its place by order; adding one already present does nothing.</summary>
    public void Add(IRenderPass pass)
    {
        ArgumentNullException.ThrowIfNull(pass);
        if (Contains(pass))
        {
            return;
        }

        int at = passes.Count;
        while (at > 0 && passes[at - 1].Order > pass.Order)
        {
            at--;
        }

        passes.Insert(at, pass);
    }

    public bool Remove(IRenderPass pass) => passes.Remove(pass);

    public bool Contains(IRenderPass pass)
    {
        for (int i = 0; i < passes.Count; i++)
        {
            if (ReferenceEquals(passes[i], pass))
            {
                return true;
            }
        }

        return false;
    }

    public List<IRenderPass>.Enumerator GetEnumerator() => passes.GetEnumerator();

    IEnumerator<IRenderPass> IEnumerable<IRenderPass>.GetEnumerator() => passes.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => passes.GetEnumerator();
}
