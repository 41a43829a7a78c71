/// <summary>Names of the item pictures 0 to 15 (16 to 19 are decoys without a name).</summary>
public enum ItemImgStyle
{
    Gloves = 0,
    Shoes = 1,
    Spring = 2,
    Bear = 3,
    Clothing = 4,
    Iron = 5,
    Balloons = 6,
    Fan = 7,
    Woodensticks = 8,
    Torch = 9,
    Hat = 10,
    Knife = 11,
    Battery = 12,
    ax = 13,
    Rope = 14,
    Refrigerator = 15,
}
