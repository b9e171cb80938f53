namespace GameShell.TestSupport;

/// <summary>Random edits of a valid JSON text for reader fuzzing: replaced bytes, cuts, truncation and inserted pieces.</summary>
public static class JsonMutations
{
    // What mutations insert: JSON structure, quotes, escapes, invalid UTF-8 and values of the wrong kind.
    private static readonly byte[][] Pieces =
        ["{"u8.ToArray(), "}"u8.ToArray(), "["u8.ToArray(), "]"u8.ToArray(), "\""u8.ToArray(), ":"u8.ToArray(), ","u8.ToArray(),
         "\\"u8.ToArray(), "#zz"u8.ToArray(), "null"u8.ToArray(), "1e999"u8.ToArray(), "-1"u8.ToArray(), [0xFF], [0xC3], [0xED, 0xA0, 0x80],
         "\"name\":"u8.ToArray(), "[1,2]"u8.ToArray(), "{}"u8.ToArray()];

    /// <summary>One to three edits of <paramref name="seed"/>; <paramref name="more"/> adds pieces the reader's own keys make.</summary>
    public static byte[] Mutate(Random random, byte[] seed, IReadOnlyList<byte[]>? more = null)
    {
        var data = new List<byte>(seed);
        int edits = random.Next(1, 4);
        for (int e = 0; e < edits && data.Count > 0; e++)
        {
            int at = random.Next(data.Count);
            switch (random.Next(4))
            {
                case 0: data[at] = (byte)random.Next(256); break;
                case 1: data.RemoveRange(at, Math.Min(random.Next(1, 8), data.Count - at)); break;
                case 2: data.InsertRange(at, Piece(random, more)); break;
                default: data.RemoveRange(at, data.Count - at); break;
            }
        }
        return data.ToArray();
    }

    /// <summary>
    /// Feeds <paramref name="runs"/> mutations of <paramref name="valid"/> (seeded, so a failure repeats) to
    /// <paramref name="read"/>; a <typeparamref name="TFailure"/> counts as a refusal, any other exception fails the test.
    /// </summary>
    /// <returns>How many mutations were read.</returns>
    public static int CountRead<TFailure>(int seed, byte[] valid, int runs, Action<byte[]> read, IReadOnlyList<byte[]>? more = null)
        where TFailure : Exception
    {
        var random = new Random(seed);
        int count = 0;
        for (int i = 0; i < runs; i++)
        {
            try
            {
                read(Mutate(random, valid, more));
                count++;
            }
            catch (TFailure)
            {
            }
        }
        return count;
    }

    private static byte[] Piece(Random random, IReadOnlyList<byte[]>? more)
    {
        int count = Pieces.Length + (more?.Count ?? 0);
        int i = random.Next(count);
        return i < Pieces.Length ? Pieces[i] : more![i - Pieces.Length];
    }
}
