using System.Numerics;
using Host;

namespace Content;

/// <summary>
/// The 26 gear models by gear index (25: "nothing made"). Each template is named "NN Name" with its
/// two-digit index, so the names order the same under ordinal and culture comparison. Effect
/// variants (0 fire, 1 lightning, 2 frost, 3 spare) are inactive children: either children 0-3 of
/// the model itself, or children 0-3 of each part that has children.
/// </summary>
public static class GearArt
{
    public static readonly string[] Names =
    [
        "Powergloves", "Powerboots", "Springboots", "Springgloves", "armor", "Bearclothes", "Ironboots", "Irongloves",
        "Springclothes", "Buoyancyshoes", "Buoyancygloves", "IronRod", "Powerstick", "Ironhelmet", "Bearhat", "Bearknife",
        "Knife", "OrdinaryBoxingGloves", "ax", "Bearax", "IronKnife", "Ironax", "ropeKnife", "ropegloves", "ropeax", "Nothing",
    ];

    public static List<Node> BuildGearModels()
    {
        var list = new List<Node>(Names.Length);
        for (int i = 0; i < Names.Length; i++)
        {
            var root = new Node($"{i:00} {Names[i]}");
            var body = new Node("Body");
            body.SetParent(root, false);
            var mr = body.AddScript<MeshRenderer>();
            mr.Shape = i == 25 ? MeshShape.Sphere : MeshShape.Cube;
            mr.Size = new Vector3(1.2f, 1.2f, 1.2f);
            mr.Color = i == 25 ? Palette.Dead : Palette.Gear;
            for (int v = 0; v < 4; v++)
            {
                var fx = new Node("fx" + v);
                fx.SetParent(body, false);
                fx.SetActive(false);
            }
            list.Add(root);
        }
        return list;
    }
}
