using System.Text;
using Brim.Engine;

namespace Brim.Host.Core;

/// <summary>Gives one line of debug text, or none (null or empty) for no line.</summary>
public delegate string? BrimDebugDelegate();

/// <summary>
/// Development overlay: every frame it collects one line from each registered provider. Outside the development
/// channel it switches its object off at start, so no provider is ever called.
/// </summary>
public class BrimDebugger : BrimSingleton<BrimDebugger>
{
    private readonly List<BrimDebugDelegate> debuggerFuncList = new();
    private TextStyle? guiStyle;
    private readonly StringBuilder sBuilder = new(1024);

    /// <summary>The style to draw the collected text with; set at start.</summary>
    internal TextStyle? GuiStyle => guiStyle;

    /// <summary>The lines collected this frame, each ending in a line break.</summary>
    internal string CollectedText => sBuilder.ToString();

    /// <summary>Adds a provider for good; one added twice is called twice.</summary>
    public void Debug(BrimDebugDelegate func) => debuggerFuncList.Add(func);

    protected override void Start()
    {
        guiStyle = new TextStyle(32, Color.Red);
        // Without a configuration resource there is no channel, and so no development channel.
        if (AppConfig.Inst?.IsDevelopmentChannel() != true) SceneObject.SetActive(false);
    }

    protected override void Update()
    {
        sBuilder.Clear();
        foreach (var provider in debuggerFuncList)
        {
            var line = provider();
            if (!string.IsNullOrEmpty(line)) sBuilder.Append(line).Append('\n');
        }
    }
}
