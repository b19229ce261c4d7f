/*
 * Selects where TextEngine places each line within the box width.
 */
namespace Tandrel.Engine.Text;

public enum HorizontalAlignment
{
    Left = 0,
    Center = 1,
    Right = 2,
}
