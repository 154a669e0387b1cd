/*
 * Answers with one array read whether two layers interact; Set writes both layers' rows, so
 * argument order never matters.
 */
namespace Popbot.Platform.Physics;

/// <summary>Which layer pairs interact: one bitmask per layer, kept symmetric.</summary>
internal sealed class LayerMatrix
{
    private readonly uint[] _masks = new uint[32];

    public LayerMatrix()
    {
        // Every pair, a layer with itself included, collides until Set clears it.
        Array.Fill(_masks, uint.MaxValue);
    }

    public bool Collide(int a, int b) => (_masks[a] & (1u << b)) != 0;

    public void Set(int a, int b, bool collide)
    {
        if (collide)
        {
            _masks[a] |= 1u << b;
            _masks[b] |= 1u << a;
        }
        else
        {
            _masks[a] &= ~(1u << b);
            _masks[b] &= ~(1u << a);
        }
    }
}
