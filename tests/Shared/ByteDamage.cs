namespace Tessera.Tests;

/// <summary>
/// Damage to a file's bytes as a failing disk or a careless hand edit leaves it: one to three edits, each a
/// flipped bit, a dropped byte, an inserted run of awkward bytes or an end cut off.
/// </summary>
internal static class ByteDamage
{
    public static byte[] Damage(byte[] valid, Random random, byte[][] inserts)
    {
        var bytes = new List<byte>(valid);
        for (int edit = random.Next(1, 4); edit > 0 && bytes.Count > 0; edit--)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0: bytes[at] ^= (byte)(1 << random.Next(8)); break;
                case 1: bytes.RemoveAt(at); break;
                case 2: bytes.InsertRange(at, inserts[random.Next(inserts.Length)]); break;
                default: bytes.RemoveRange(at, bytes.Count - at); break;
            }
        }
        return bytes.ToArray();
    }
}
