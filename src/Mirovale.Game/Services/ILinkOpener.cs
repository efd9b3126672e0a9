namespace Mirovale.Game;

/// <summary>Opens a web link outside the game (the store page, the cross-promotion target).</summary>
public interface ILinkOpener
{
    /// <summary>Opens the link if it is an absolute http(s) address; false (and a logged reason) otherwise.</summary>
    bool Open(string url);
}
