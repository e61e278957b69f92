using System.Runtime.InteropServices;

namespace RampRider.Host.Rendering;

/// <summary>The few rlgl calls the C# binding leaves out, taken from the same native raylib library.</summary>
internal static unsafe partial class RlglExtra
{
    [LibraryImport("raylib", EntryPoint = "rlSetVertexAttributeDivisor")]
    public static partial void SetVertexAttributeDivisor(uint index, int divisor);

    [LibraryImport("raylib", EntryPoint = "rlDrawVertexArrayElementsInstanced")]
    public static partial void DrawVertexArrayElementsInstanced(int offset, int count, void* buffer, int instances);
}
