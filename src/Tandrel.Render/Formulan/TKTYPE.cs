namespace Render.Formulan;

/// <summary>Token classes; each binary precedence level of the grammar reads one of them.</summary>
public enum TKTYPE
{
    COMPARE = 0,
    ADDSUB = 1,
    MULDIV = 2,
    POWER = 3,
    GROUP = 4,
    LITERAL = 5,
    IDENTIFIER = 6,
}
