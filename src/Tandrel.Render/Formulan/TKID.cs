namespace Render.Formulan;

/// <summary>Token identities: the operator or punctuation a token stands for, or <see cref="ATOM"/>.</summary>
public enum TKID
{
    GT = 0,
    LT = 1,
    GE = 2,
    LE = 3,
    EQ = 4,
    NE = 5,
    ADD = 6,
    SUB = 7,
    MUL = 8,
    DIV = 9,
    DIVINT = 10,
    MOD = 11,
    POWER = 12,
    OPEN = 13,
    CLOSE = 14,
    END = 15,
    COMMA = 16,
    PERIOD = 17,
    ATOM = 18,
}
