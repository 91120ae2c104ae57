using System.Text;
using Brim.Engine;
using Brim.Host.Core;
using Brim.Ink;
using Brim.Lua;

namespace Brim.Host.Content;

/// <summary>
/// Plays one compiled ink story at a time for the scripts: hands them each passage's text and then its choices or the
/// end, takes their choice back, and answers the story's questions about game values through their callbacks.
/// </summary>
[LuaBind]
public class InkStoryManager : BrimSingleton<InkStoryManager>
{
    private const string ContentLogLabel = "剧情内容: ";
    private const string EmptyJsonMessage = "无法开启剧情，JsonText 为空";

    // Bound in this order when a story starts, and unbound in the same order when it ends.
    private static readonly string[] ExternalNames = ["get_int_value", "get_float_value", "get_string_value", "get_value", "handle_logic"];

    public delegate int GET_INT_VALUE_FUNC(string valueName);
    public delegate float GET_FLOAT_VALUE_FUNC(string valueName);
    public delegate string GET_STRING_VALUE_FUNC(string valueName);
    public delegate string GET_VALUE_FUNC(string valueName, string valueParam);

    private Story? currStory;
    private readonly StringBuilder builder = new(1024);

    // Whether the current story still has the five functions bound: a refresh after the end must not unbind again.
    private bool externalsBound;

    public GET_INT_VALUE_FUNC? GetIntValueFunc;
    public GET_FLOAT_VALUE_FUNC? GetFloatValueFunc;
    public GET_STRING_VALUE_FUNC? GetStringValueFunc;
    public GET_VALUE_FUNC? GetValueFunc;
    public Action<string>? OnStoryContentFunc;
    public Action<string, int>? OnStorySelectionFunc;
    public Action? OnStoryEndFunc;
    public Action<string, string>? HandleLogicFunc;

    /// <summary>Starts a story from its compiled JSON and delivers its first passage; an empty text refreshes the current story instead.</summary>
    /// <exception cref="StoryException">The text is not a story the runtime can load; the current story stays.</exception>
    public void StartNewStory(string jsonText)
    {
        if (string.IsNullOrEmpty(jsonText))
        {
            EngineLog.Error(EmptyJsonMessage);
        }
        else
        {
            var story = new Story(jsonText);
            story.BindExternalFunction(ExternalNames[0], (string valueName) => GetIntValueFunc?.Invoke(valueName) ?? 0, lookaheadSafe: false);
            story.BindExternalFunction(ExternalNames[1], (string valueName) => GetFloatValueFunc?.Invoke(valueName) ?? 0f, lookaheadSafe: false);
            story.BindExternalFunction(ExternalNames[2], (string valueName) => GetStringValueFunc is { } f ? f(valueName) : "_UNDEFINE2_", lookaheadSafe: false);
            story.BindExternalFunction(ExternalNames[3], (string valueName, string valueParam) => GetValueFunc is { } f ? f(valueName, valueParam) : "_UNDEFINE3_", lookaheadSafe: false);
            story.BindExternalFunction(ExternalNames[4], (string logicName, string logicParam) => HandleLogicFunc?.Invoke(logicName, logicParam), lookaheadSafe: false);
            currStory = story;
            externalsBound = true;
        }
        RefreshStory();
    }

    /// <summary>Continues the story as far as it goes, then delivers the text and the choices, or the end.</summary>
    public void RefreshStory()
    {
        var story = currStory;
        if (story is null) return;
        builder.Clear();
        while (story.CanContinue)
        {
            builder.Append(story.Continue().Trim());
        }
        var content = builder.ToString();
        EngineLog.Info(ContentLogLabel + content);
        OnStoryContentFunc?.Invoke(content);
        var choices = story.CurrentChoices;
        if (choices.Count == 0)
        {
            if (externalsBound)
            {
                foreach (var name in ExternalNames) story.UnbindExternalFunction(name);
                externalsBound = false;
            }
            OnStoryEndFunc?.Invoke();
            return;
        }
        foreach (var choice in choices)
        {
            OnStorySelectionFunc?.Invoke(choice.Text.Trim(), choice.Index);
        }
    }

    /// <summary>Takes the choice with this index and, when asked, refreshes at once.</summary>
    /// <exception cref="StoryException">The story has no choice with this index.</exception>
    public void OnClickChoice(int index, bool continueStory)
    {
        if (currStory is null) return;
        currStory.ChooseChoiceIndex(index);
        if (continueStory) RefreshStory();
    }
}
