/*
 * Damages each compiled fixture story in 250 repeatable ways and checks that loading and playing
 * it raises nothing but StoryException. For each mutant, Mutate alters the JSON and describes the
 * change, then Play loads the result and runs it with bounded turns and steps. Both draw from the
 * same seeded Random, so adding, removing or reordering a draw changes the mutants and how they
 * are played.
 */
using System.Text.Json.Nodes;

namespace Brim.Ink.Tests;

/// <summary>
/// Stories are downloaded input. Damaged or hostile compiled JSON, made here by mutating the fixtures in a seeded,
/// repeatable way, may fail to load or fail while playing, but only ever with a story error.
/// </summary>
public sealed class MutatedStoryTests
{
    private const int MutantsPerStory = 250;
    /// <summary>
    /// A turn is one Continue or one choice. This bounds the loop in Play, which a story that keeps
    /// looping would otherwise never leave; MaxSteps is the limit given to the story for a single
    /// Continue.
    /// </summary>
    private const int MaxContinues = 60;
    private const int MaxSteps = 5_000;

    /// <summary>
    /// These are templates: a JsonNode can have only one parent, so MutateNode clones an entry
    /// before use. 2147483648 and -2147483649 lie just outside the int range, and the last entry
    /// becomes a JSON null.
    /// </summary>
    private static readonly JsonNode?[] OddValues =
    [
        0, -1, 1, 2, 7, 31, int.MaxValue, int.MinValue, 2147483648L, -2147483649L, 99_999_999_999L, long.MaxValue,
        1e300, 0.5, -2.5, "", "^", ".^", "^text", "0", "0.0.0", ".^.^.^", "nowhere", "f()", "->", "ev", "/ev", "str",
        "seq", "thread", "done", "end", "visit", "rnd", "srnd", "listInt", "range", "lrnd", "->->", "~ret", "#", "/#",
        "+", "==", "MIN", "LIST_ALL", "!", true, false, null,
    ];

    private static readonly string[] Keys =
    [
        "->", "f()", "->t->", "x()", "^->", "^var", "ci", "VAR?", "CNT?", "VAR=", "temp=", "re", "*", "flg", "#", "var",
        "c", "exArgs", "list", "origins", "#f", "#n", "inkVersion", "root", "listDefs",
    ];

    public static TheoryData<string> Stories()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(CompiledStories.Folder, "*.json").Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetFileName(file));
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Stories))]
    public void Mutants_fail_only_with_story_errors(string story)
    {
        var original = File.ReadAllText(Path.Combine(CompiledStories.Folder, story));
        // string.GetHashCode differs between processes in .NET, so a hash of its own keeps the
        // mutants the same from run to run.
        var seed = StableHash(story);
        var escaped = new List<string>();
        for (var k = 0; k < MutantsPerStory; k++)
        {
            // A generator per mutant lets mutant k be replayed from seed + k without running those
            // before it.
            var random = new Random(seed + k);
            var mutant = Mutate(original, random, out var what);
            try
            {
                Play(mutant, random);
            }
            catch (StoryException)
            {
                // The one way a story may fail.
            }
            catch (Exception e)
            {
                // Collected instead of rethrown, so one bad mutant does not hide the rest; the
                // final message shows the first three.
                escaped.Add($"mutant {k} ({what}): {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
            }
        }
        Assert.True(escaped.Count == 0, $"{escaped.Count} mutant(s) of {story} raised something other than a story error:\n" + string.Join("\n", escaped.Take(3)));
    }

    private static void Play(string json, Random random)
    {
        var story = new Story(json) { AllowExternalFunctionFallbacks = random.Next(4) > 0, MaxStepsPerContinue = MaxSteps };
        story.StorySeed = random.Next();
        if (random.Next(3) > 0)
        {
            // The argument count is checked because a mutation can change how many arguments the
            // story passes.
            story.BindExternalFunction("f1", (object[] args) => args.Length > 0 ? args[0] : null);
            story.BindExternalFunction("f2", (object[] args) => args.Length > 1 ? $"{args[0]}{args[1]}" : 0, lookaheadSafe: random.Next(2) == 0);
            story.BindExternalFunction("f3", (object[] _) => null, lookaheadSafe: false);
        }
        // Read only to see whether it throws; the value does not matter.
        _ = story.GlobalTags;
        for (var turn = 0; turn < MaxContinues; turn++)
        {
            if (story.CanContinue)
            {
                story.Continue();
                _ = story.CurrentTags;
                continue;
            }
            var choices = story.CurrentChoices;
            if (choices.Count == 0)
            {
                return;
            }
            // Now and then a choice the story did not offer.
            story.ChooseChoiceIndex(random.Next(20) == 0 ? choices.Count : random.Next(choices.Count));
        }
    }

    /// <summary>One to three changes to the story's JSON tree, or now and then a cut or a changed character in its text.</summary>
    private static string Mutate(string json, Random random, out string what)
    {
        // One mutant in ten is damaged as text and may no longer be JSON at all, which tests the
        // loader. A cut at 0 leaves an empty string.
        if (random.Next(10) == 0)
        {
            var at = random.Next(json.Length);
            if (random.Next(2) == 0)
            {
                what = $"cut at {at}";
                return json[..at];
            }
            var c = (char)random.Next(32, 127);
            what = $"character {at} made '{c}'";
            return string.Concat(json.AsSpan(0, at), c.ToString(), json.AsSpan(at + 1));
        }
        var root = JsonNode.Parse(json)!;
        var changes = new List<string>();
        for (var n = random.Next(1, 4); n > 0; n--)
        {
            // Gathered anew for each change, since the one before may have removed, replaced or
            // added nodes.
            var nodes = new List<JsonNode>();
            Collect(root, nodes);
            changes.Add(MutateNode(nodes[random.Next(nodes.Count)], random, nodes));
        }
        what = string.Join("; ", changes);
        return root.ToJsonString();
    }

    private static string MutateNode(JsonNode node, Random random, List<JsonNode> all)
    {
        // One time in four the replacement is a copy of another node of the same story, which is
        // more likely to fit the format than an odd value. It is drawn even when the change turns
        // out to be a removal or a swap.
        var replacement = random.Next(4) == 0
            ? all[random.Next(all.Count)].DeepClone()
            : OddValues[random.Next(OddValues.Length)]?.DeepClone();
        switch (node)
        {
            // A non-empty container is changed inside about half the time; otherwise control falls
            // to the default case, which replaces the whole node in its parent.
            case JsonArray array when array.Count > 0 && random.Next(2) == 0:
            {
                var i = random.Next(array.Count);
                switch (random.Next(3))
                {
                    case 0:
                        array.RemoveAt(i);
                        return $"removed element {i} of {array.GetPath()}";
                    case 1:
                        array.Insert(i, replacement);
                        return $"inserted {Show(replacement)} at {array.GetPath()}[{i}]";
                    default:
                        var j = random.Next(array.Count);
                        // Both elements are cloned because a node that still has a parent can't be
                        // assigned to another place. When j equals i, the array keeps its content.
                        var a = array[i]?.DeepClone();
                        array[i] = array[j]?.DeepClone();
                        array[j] = a;
                        return $"swapped {i} and {j} of {array.GetPath()}";
                }
            }
            case JsonObject obj when obj.Count > 0 && random.Next(2) == 0:
            {
                var key = Keys[random.Next(Keys.Length)];
                obj[key] = replacement;
                return $"set {obj.GetPath()}.{key} to {Show(replacement)}";
            }
            default:
                if (node.Parent is JsonObject parent)
                {
                    // The key is found by reference, since equal values can stand under several
                    // keys.
                    var key = parent.First(p => ReferenceEquals(p.Value, node)).Key;
                    parent[key] = replacement;
                    return $"set {parent.GetPath()}.{key} to {Show(replacement)}";
                }
                if (node.Parent is JsonArray list)
                {
                    var i = list.IndexOf(node);
                    list[i] = replacement;
                    return $"set {list.GetPath()}[{i}] to {Show(replacement)}";
                }
                // Only the root has no parent, so it is never replaced as a whole.
                return "nothing";
        }
    }

    private static string Show(JsonNode? node)
    {
        var text = node?.ToJsonString() ?? "null";
        return text.Length > 40 ? text[..40] + "…" : text;
    }

    /// <summary>
    /// Lists a node before its children. Nulls are left out, so a JSON null is never picked itself,
    /// though a change to its container can remove or overwrite it.
    /// </summary>
    private static void Collect(JsonNode? node, List<JsonNode> nodes)
    {
        if (node is null)
        {
            return;
        }
        nodes.Add(node);
        if (node is JsonArray array)
        {
            foreach (var child in array)
            {
                Collect(child, nodes);
            }
        }
        else if (node is JsonObject obj)
        {
            foreach (var (_, child) in obj)
            {
                Collect(child, nodes);
            }
        }
    }

    private static int StableHash(string text)
    {
        var hash = 17;
        foreach (var c in text)
        {
            // For "ab" the value goes from 17 to 17 * 31 + 97 = 624, then to 624 * 31 + 98 =
            // 19442. Longer names wrap around, which unchecked allows.
            hash = unchecked(hash * 31 + c);
        }
        // Clears the sign bit, so the seed is never negative.
        return hash & 0x7fffffff;
    }
}
