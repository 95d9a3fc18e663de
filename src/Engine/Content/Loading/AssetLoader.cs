namespace Engine.Content.Loading;

/// <summary>Turns one entry's bytes into its asset; runs on a worker thread, so it must not touch the scene.</summary>
public delegate object AssetLoader(AssetLoadContext context);
