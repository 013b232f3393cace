global using Timer = Pelmora.Game.Core.Timer;
