namespace Render.Formulan;

/// <summary>An outside object that offers its own value to formulas instead of itself.</summary>
public interface IValueObject
{
    object? GetValue();
}
