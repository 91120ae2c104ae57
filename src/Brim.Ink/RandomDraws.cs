namespace Brim.Ink;

/// <summary>
/// The story's random draws. RANDOM and LIST_RANDOM chain each draw on the last one from the story seed; a shuffle
/// draws from its own generator, seeded from the sequence's path, its loop and the story seed, so a shuffle repeats
/// nothing until every element has come up once.
/// </summary>
internal static class RandomDraws
{
    /// <summary>A whole number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static int Range(StoryState state, int min, int max)
    {
        var range = (long)max - min + 1;
        if (range <= 0)
        {
            throw new StoryException($"RANDOM was called with minimum as {min} and maximum as {max}. The maximum must be larger");
        }
        var next = Next(state);
        return (int)(next % range + min);
    }

    /// <summary>A list of one item drawn from <paramref name="list"/>, or an empty list for an empty one.</summary>
    public static InkList ItemOf(StoryState state, InkList list)
    {
        if (list.Count == 0)
        {
            return new InkList();
        }
        var next = Next(state);
        var chosen = list.Items.ElementAt(next % list.Count);
        return new InkList(chosen.Key, chosen.Value);
    }

    /// <summary>Which element a shuffle shows on its <paramref name="sequenceCount"/>-th visit.</summary>
    public static int ShuffleIndex(int storySeed, string sequencePath, int elements, int sequenceCount)
    {
        if (elements <= 0)
        {
            throw new StoryException($"A shuffle needs at least one element, not {elements}");
        }
        var loopIndex = sequenceCount / elements;
        var iterationIndex = sequenceCount % elements;
        var hash = 0L;
        foreach (var c in sequencePath)
        {
            hash += c;
        }
        var random = new Prng(hash + loopIndex + (long)storySeed);
        Span<int> unpicked = elements <= 256 ? stackalloc int[elements] : new int[elements];
        for (var i = 0; i < elements; i++)
        {
            unpicked[i] = i;
        }
        var remaining = elements;
        for (var i = 0; i < iterationIndex; i++)
        {
            var picked = random.Next() % remaining;
            unpicked[(picked + 1)..remaining].CopyTo(unpicked[picked..]);
            remaining--;
        }
        return unpicked[random.Next() % remaining];
    }

    private static int Next(StoryState state)
    {
        var next = new Prng((long)state.StorySeed + state.PreviousRandom).Next();
        state.PreviousRandom = next;
        return next;
    }
}
