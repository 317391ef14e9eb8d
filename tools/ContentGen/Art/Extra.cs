using Glowette.ContentGen.Catalogue;

namespace Glowette.ContentGen.Art;

public static partial class Extra
{
    public static IEnumerable<Job> All(Catalogues cats)
    {
        yield break;
    }
}
