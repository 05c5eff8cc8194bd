namespace Quillfen.Game;
