namespace Platform.Core;

/// <summary>Builds a scene's objects; registered by scene name.</summary>
public delegate void SceneBuilder(Scene scene);
