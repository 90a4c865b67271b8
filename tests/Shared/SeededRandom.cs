using System.Reflection;
using Quorrel.Engine.Core;
using Xunit.Sdk;

namespace Quorrel.Testing;

/// <summary>Seeds the game's random numbers before every test, so a test that draws (directly or
/// through the engine) sees the same numbers on every run, whatever ran before it.</summary>
/// <remarks>A test that wants other draws seeds again inside its body.</remarks>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class SeededRandomAttribute(int seed) : BeforeAfterTestAttribute
{
    public override void Before(MethodInfo methodUnderTest) => Rng.Seed(seed);
}
