namespace Trailbreaker.Game.Levels;

/// <summary>
/// The 64-bit FNV-1a hash: a level file's fingerprint, and what a run record checks its poses and the level it was
/// driven on with. Fixed here once, since a record written today must hash the same in any later build.
/// </summary>
public static class Fnv1a
{
    public const ulong Basis = 14695981039346656037UL;

    public static ulong Hash(ReadOnlySpan<byte> bytes, ulong hash = Basis)
    {
        foreach (var b in bytes)
        {
            hash ^= b;
            hash *= 1099511628211UL;
        }
        return hash;
    }
}
