namespace Brim.Engine;

/// <summary>The sending of a <see cref="WebRequest"/>, which a routine can yield to resume once it is done.</summary>
public sealed class WebRequestOperation : PendingOperation
{
    internal WebRequestOperation(WebRequest request) => Request = request;

    public WebRequest Request { get; }

    public override bool IsDone => Request.IsDone;
}
