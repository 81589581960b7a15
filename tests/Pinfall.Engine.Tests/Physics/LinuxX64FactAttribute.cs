using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace Pinfall.Engine.Tests.Physics;

/// <summary>
/// A test whose pinned values were measured on CI's platform: Linux on x64 with AVX2 and FMA. Elsewhere
/// it is skipped, because another processor, instruction set or system may round floating point
/// differently (the runtime picks fused multiply-adds for some vector maths where the processor has them).
/// </summary>
public sealed class LinuxX64FactAttribute : FactAttribute
{
    public LinuxX64FactAttribute()
    {
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64 || !Avx2.IsSupported || !Fma.IsSupported)
            Skip = "pinned on Linux x64 with AVX2 and FMA, the platform CI runs on";
    }
}
