/*
 * Lists the room's item types and their styles; None selects no item.
 */
namespace Zar.Tamblo.Systems.DecorationMenu.Scripts;

public enum ItemType
{
    None = 0,
    Table = 1,
    Wall = 2,
    Floor = 3,
    Door = 4,
    Lounge = 5,
}

public enum ItemOrder
{
    None = 0,
    Barbie = 1,
    HighTech = 2,
    Royal = 3,
    Halloween = 4,
}
