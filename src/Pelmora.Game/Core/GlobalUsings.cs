// The frame timer of this game, not the thread-pool one that the implicit System.Threading import brings in.
global using Timer = Pelmora.Game.Core.Timer;
