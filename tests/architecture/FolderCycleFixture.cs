// Two folders of a made-up game that use each other, one of them only inside a method body.
namespace ShadowErrands.Tests.Architecture.Fixture.One
{
    public sealed class Caller
    {
        // Nothing in the signature names the other folder: only the body does.
        public int Count() => new Two.Callee().Items.Count;
    }
}

namespace ShadowErrands.Tests.Architecture.Fixture.Two
{
    public sealed class Callee
    {
        public List<One.Caller> Items = new();
    }
}
