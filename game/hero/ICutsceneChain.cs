namespace Game.Hero;

/// <summary>A cutscene chain that a skip can end at once, in the state its last step leaves, with nothing left to fire.</summary>
public interface ICutsceneChain
{
    void SkipToEnd();
}
