namespace CityDrive.Engine.Text;

/// <summary>
/// Which keys were seen lately, by hash in a fixed table, so a cache can keep only what comes back: a number
/// shown once is built into scratch and never stored. A collision only makes a key look seen (it is cached
/// a frame early), so results never depend on it.
/// </summary>
internal sealed class Sightings
{
    private readonly int[] _hashes;

    /// <param name="size">Slots, a power of two.</param>
    public Sightings(int size)
    {
        if (size <= 0 || (size & (size - 1)) != 0) throw new ArgumentOutOfRangeException(nameof(size), "a power of two");
        _hashes = new int[size];
    }

    /// <summary>Notes the key; true when it was already noted (and not pushed out since).</summary>
    public bool Repeat(int hash)
    {
        ref int slot = ref _hashes[hash & (_hashes.Length - 1)];
        if (slot == hash) return true;
        slot = hash;
        return false;
    }

    public void Clear() => Array.Clear(_hashes);
}
