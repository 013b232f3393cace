/*
 * Reaches a host class by name, through its static methods or through the object in one of its
 * static fields. Handles to the class, that object and the activity are looked up on first use and
 * kept until JavaBridge.Generation changes. When EnsureInstalled refuses, a call ends early, with
 * default where a result is expected.
 */
using Pelmora.Engine;
using Pelmora.Engine.Bridge;

namespace Pelmora.Sdk.Bridge;

/// <summary>Calls into any host class, and into the instance its static field holds.</summary>
public class NativeBridge
{
    private JavaObject? _activityObject;
    private JavaObject? _bridgeObject;
    private JavaClass? _bridgeClass;
    private readonly string _className;
    private readonly string _fieldName;
    /// <summary>
    /// The JavaBridge.Generation under which the three cached handles were looked up.
    /// </summary>
    private int _handlesOf = -1;

    public NativeBridge(string className, string fieldName)
    {
        _className = className;
        _fieldName = fieldName ?? string.Empty;
    }

    private JavaObject? ActivityObject
    {
        get
        {
            DropHandlesOfAnotherHost();
            return _activityObject ??= JavaBridge.CurrentActivity;
        }
    }

    private JavaClass? BridgeClass
    {
        get
        {
            DropHandlesOfAnotherHost();
            return _bridgeClass ??= JavaBridge.FindClass(_className);
        }
    }

    private JavaObject? BridgeObject
    {
        get
        {
            DropHandlesOfAnotherHost();
            if (_bridgeObject is not null) return _bridgeObject;
            // A bridge used only through CallStatic may have an empty field name; an instance call
            // then gets an error line and a null target.
            if (string.IsNullOrEmpty(_fieldName))
            {
                Log.Error("fieldName must not null");
                return null;
            }

            return _bridgeObject = JavaBridge.GetStaticObjectField(BridgeClass, _fieldName);
        }
    }

    /// <summary>
    /// Must run before a cached handle is read; clearing all three together stops a new host from
    /// being called through an old one's objects.
    /// </summary>
    private void DropHandlesOfAnotherHost()
    {
        var generation = JavaBridge.Generation;
        if (_handlesOf == generation) return;
        _activityObject = null;
        _bridgeObject = null;
        _bridgeClass = null;
        _handlesOf = generation;
    }

    public void CallNative(string methodName, params object?[] args)
    {
        Log.Info("CallNative Method " + methodName + " in UI Thread");
        if (!JavaBridge.EnsureInstalled(methodName)) return;
        // BridgeObject is read inside the lambda, so its lookup waits until the runnable runs.
        var runnable = JavaBridge.CreateRunnable(() => JavaBridge.Call(BridgeObject, methodName, args));
        JavaBridge.Call(ActivityObject, "runOnUiThread", runnable);
    }

    /// <summary>
    /// Calls on the current thread, without runOnUiThread, so the result can be returned directly.
    /// </summary>
    public T? CallNative<T>(string methodName, params object?[] args)
    {
        Log.Info("CallNative Method " + methodName);
        if (!JavaBridge.EnsureInstalled(methodName)) return default;
        return JavaBridge.Call<T>(BridgeObject, methodName, args);
    }

    public void CallStatic(string methodName, params object?[] args)
    {
        Log.Info("CallNative Static Method " + methodName);
        if (!JavaBridge.EnsureInstalled(methodName)) return;
        JavaBridge.CallStatic(BridgeClass, methodName, args);
    }

    public T? CallStatic<T>(string methodName, params object?[] args)
    {
        Log.Info("CallNative Static Method " + methodName);
        if (!JavaBridge.EnsureInstalled(methodName)) return default;
        return JavaBridge.CallStatic<T>(BridgeClass, methodName, args);
    }
}
