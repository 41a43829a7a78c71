/*
 * Carries one enum value on a node and runs no logic of its own.
 */
using Host;

/// <summary>Marks a gear model with the piece of gear it is (its gear index).</summary>
public class itemBehavior : Script
{
    /// <summary>
    /// Numbered apart from ItemImgStyle, so never cast between them: Knife is 16 here but 11 there.
    /// </summary>
    public enum ItemStyle
    {
        Powergloves = 0,
        Powerboots = 1,
        Springboots = 2,
        Springgloves = 3,
        armor = 4,
        Bearclothes = 5,
        Ironboots = 6,
        Irongloves = 7,
        Springclothes = 8,
        Buoyancyshoes = 9,
        Buoyancygloves = 10,
        IronRod = 11,
        Powerstick = 12,
        Ironhelmet = 13,
        Bearhat = 14,
        Bearknife = 15,
        Knife = 16,
        OrdinaryBoxingGloves = 17,
        ax = 18,
        Bearax = 19,
        IronKnife = 20,
        Ironax = 21,
        ropeKnife = 22,
        ropegloves = 23,
        ropeax = 24,
    }

    /// <summary>
    /// Defaults to 0, so a model left unset reads as Powergloves.
    /// </summary>
    public ItemStyle _itemStyle;
}
