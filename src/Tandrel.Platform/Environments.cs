namespace Platform;

/// <summary>The store's environments: development, beta and production.</summary>
public enum Environments
{
    dev = 0,
    beta = 1,
    prod = 2,
}
