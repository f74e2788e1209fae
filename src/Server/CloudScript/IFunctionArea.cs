namespace VornBlast.Server.CloudScript;

public delegate Task<object> CloudFunction(FunctionCall call);

/// <summary>A group of cloud functions that registers itself by name.</summary>
public interface IFunctionArea
{
    void Register(FunctionTable table);
}
