/*
 * Names the values GameControl.currStatus takes; a level loads into INIT.
 */
namespace Braidly.Game;

public enum GameStatus
{
    INIT = 0,
    START = 1,
    PLAYING = 2,
    STOPING = 3,
    END = 4,
    LOST = 5,
}
