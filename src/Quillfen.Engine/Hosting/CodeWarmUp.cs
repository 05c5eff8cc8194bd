using System.Reflection;
using System.Runtime.CompilerServices;

namespace Quillfen.Engine.Hosting;

/// <summary>
/// Compiles the code the first frame runs on a worker while the window opens, so the first frame
/// does not wait for the JIT. Only compiles: nothing is called, no static constructor is run.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags Declared =
        BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>
    /// Starts compiling every method of the types <paramref name="types"/> answers and of the types
    /// nested in them; the list itself is made on the worker too.
    /// </summary>
    public static Task Start(Func<IEnumerable<Type>> types) => Task.Run(() =>
    {
        try
        {
            foreach (var type in types())
            {
                Compile(type);
            }
        }
        catch (Exception e)
        {
            // The first frame then compiles what is left itself.
            Log.Warning("[Window] Compiling ahead stopped: " + e.Message);
        }
    });

    private static void Compile(Type type)
    {
        if (type.ContainsGenericParameters)
        {
            return;
        }

        foreach (var method in type.GetMethods(Declared))
        {
            Compile(method);
        }

        foreach (var constructor in type.GetConstructors(Declared))
        {
            if (!constructor.IsStatic)
            {
                Compile(constructor);
            }
        }

        foreach (var nested in type.GetNestedTypes(BindingFlags.Public | BindingFlags.NonPublic))
        {
            Compile(nested);
        }
    }

    private static void Compile(MethodBase method)
    {
        // Native and runtime-provided methods have no IL to compile.
        if (method.IsAbstract || method.ContainsGenericParameters
            || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return;
        }

        // A method that implements an interface is compiled only once it has an entry point of
        // its own; asking for its address makes one.
        _ = method.MethodHandle.GetFunctionPointer();
        RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}
