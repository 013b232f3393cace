namespace Pelmora.Server;

/// <summary>A refusal answered as the five-key error record.</summary>
public sealed class ApiException : Exception
{
    public ApiException(int status, int errcode, string message, string trace = "") : base(message)
    {
        Status = status;
        Errcode = errcode;
        Trace = trace;
    }

    public int Status { get; }

    public int Errcode { get; }

    public string Trace { get; }
}
