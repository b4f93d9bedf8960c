# murvellon_rabbit.py: the rabbit and its picture, for the programs the game Murvellon writes in Python.
# murvellon_rabbit.py: królik i jego obrazek, dla programów, które gra Murvellon zapisuje w Pythonie.
#
# Put this file next to a program from the game and run the program:   python3 program.py
# Połóż ten plik obok programu z gry i uruchom program:                  python3 program.py
#
# The program ends by printing the picture, one row of tile names per line, the top row first.
# Program kończy się wypisaniem obrazka: jeden rząd nazw kafelków w wierszu, od górnego rzędu.
#
# Every name here has an English and a Polish form; both do the same.
# Każda nazwa ma tu formę angielską i polską; obie robią to samo.

import sys

# ---------------------------------------------------------------------------------------------------
# Colours. A colour has three parts, red, green and blue, each from 0 to 10.
# Kolory. Kolor ma trzy części: czerwony, zielony i niebieski, każda od 0 do 10.


class Colour:
    """A colour: red, green and blue from 0 to 10. / Kolor: czerwony, zielony i niebieski od 0 do 10."""

    def __init__(self, red, green, blue):
        self.red = red
        self.green = green
        self.blue = blue

    def parts(self):
        return (self.red, self.green, self.blue)

    def __eq__(self, other):
        # A tile and a colour are equal when their colours are; a colour is never a number or a truth.
        # Kafelek i kolor są równe, gdy mają ten sam kolor; kolor nigdy nie jest liczbą ani prawdą.
        if isinstance(other, Colour):
            return self.parts() == other.parts()
        return False

    def __ne__(self, other):
        return not self.__eq__(other)

    def __hash__(self):
        return hash(self.parts())

    def __repr__(self):
        return "colour(%d, %d, %d)" % self.parts()


class Tile(Colour):
    """A tile of the board; it has its own colour. / Kafelek planszy; ma swój własny kolor."""

    def __init__(self, name):
        red, green, blue = _TILE_COLOURS.get(name, (-3, 0, 0))
        Colour.__init__(self, red, green, blue)
        self.name = name

    def __eq__(self, other):
        # A tile is compared by its colour only (a number or a truth counts as black).
        # Kafelek porównuje się tylko po kolorze (liczba albo prawda liczy się jak czarny).
        return self.parts() == _parts(other)

    def __hash__(self):
        return hash(self.parts())

    def __repr__(self):
        return str(self.name)


def colour(red, green, blue):
    """The colour with these parts. / Kolor o tych częściach."""
    return Colour(_int32(red), _int32(green), _int32(blue))


def _parts(value):
    # The colour parts of any value: a number or a truth has none (black).
    if isinstance(value, Colour):
        return value.parts()
    if isinstance(value, Nothing):
        return (value.red, value.green, value.blue)
    return (0, 0, 0)


def _number(value):
    # The number of any value: a colour, a tile or a truth has none (0).
    if isinstance(value, int) and not isinstance(value, bool):
        return value
    if isinstance(value, Nothing):
        return value.number
    return 0


def _keep(part):
    # A pocket and a square keep every part between 0 and 10.
    return max(0, min(10, part))


def _int32(number):
    # The game keeps a cell's x and y and a colour's parts in 32 bits: a bigger number wraps around.
    return (_number(number) + 2147483648) % 4294967296 - 2147483648


def remember(value):
    """What a pocket keeps of a colour: every part between 0 and 10. / Co kieszonka zapamiętuje z koloru."""
    if isinstance(value, Tile):
        tile = Tile(value.name)
        tile.red, tile.green, tile.blue = (_keep(p) for p in value.parts())
        return tile
    if isinstance(value, Colour):
        return Colour(*(_keep(p) for p in value.parts()))
    if isinstance(value, Nothing):
        return Nothing(value.number, _keep(value.red), _keep(value.green), _keep(value.blue))
    return value


def remember_in(pocket, value):
    """What a pocket keeps of a value: a pocket that holds a tile keeps the tile of the value. / Co kieszonka zapamiętuje."""
    if isinstance(pocket, Tile):
        return tile_of(value)
    return remember(value)


def red_of(value):
    """The red part of a colour. / Czerwona część koloru."""
    return _parts(value)[0]


def green_of(value):
    """The green part of a colour. / Zielona część koloru."""
    return _parts(value)[1]


def blue_of(value):
    """The blue part of a colour. / Niebieska część koloru."""
    return _parts(value)[2]


def with_red(value, red):
    """The same colour with another red part. / Ten sam kolor z inną częścią czerwoną."""
    _, green, blue = _parts(value)
    return Colour(_int32(red), green, blue)


def with_green(value, green):
    """The same colour with another green part. / Ten sam kolor z inną częścią zieloną."""
    red, _, blue = _parts(value)
    return Colour(red, _int32(green), blue)


def with_blue(value, blue):
    """The same colour with another blue part. / Ten sam kolor z inną częścią niebieską."""
    red, green, _ = _parts(value)
    return Colour(red, green, _int32(blue))


black = Colour(0, 0, 0)
white = Colour(10, 10, 10)
red = Colour(10, 0, 0)
green = Colour(0, 10, 0)
blue = Colour(0, 0, 10)
yellow = Colour(10, 10, 0)
cyan = Colour(0, 10, 10)
magenta = Colour(10, 0, 10)

# ---------------------------------------------------------------------------------------------------
# The 41 tiles and their colours, in the game's order.
# 41 kafelków i ich kolory, w kolejności gry.

_TILE_COLOURS = {}
_TILE_NAMES = [
    "empty", "cactus", "cactus2", "coinGold", "flag2", "flagBlue2", "flagRed2", "flagYellow2",
    "grassCenter", "grassCliff_left", "grassCliff_right", "grassCorner_left", "grassCorner_right",
    "grassHill_left", "grassHill_right", "grassMid", "keyBlue", "keyRed", "keyYellow", "kolce2",
    "signExit", "singExit2", "water", "waterTop", "box", "lava", "lavaTop", "lockBlue", "lockRed",
    "lockYellow", "spring", "sprung", "switchBlue", "switchBlueressed", "brush", "floor", "ladder",
    "arrowLeft", "arrowRight", "arrowTop", "arrowDown",
]

for _index, _name in enumerate(_TILE_NAMES):
    # Tiles 0 to 26 use the parts 0, 3 and 6; tiles 27 to 40 use 1, 4 and 7.
    # Kafelki od 0 do 26 mają części 0, 3 i 6; kafelki od 27 do 40 mają 1, 4 i 7.
    _step = _index if _index <= 26 else _index - 26
    _plus = 0 if _index <= 26 else 1
    _TILE_COLOURS[_name] = (3 * (_step % 3) + _plus, 3 * ((_step // 3) % 3) + _plus, 3 * ((_step // 9) % 3) + _plus)

empty = Tile("empty")
cactus = Tile("cactus")
cactus2 = Tile("cactus2")
coinGold = Tile("coinGold")
flag2 = Tile("flag2")
flagBlue2 = Tile("flagBlue2")
flagRed2 = Tile("flagRed2")
flagYellow2 = Tile("flagYellow2")
grassCenter = Tile("grassCenter")
grassCliff_left = Tile("grassCliff_left")
grassCliff_right = Tile("grassCliff_right")
grassCorner_left = Tile("grassCorner_left")
grassCorner_right = Tile("grassCorner_right")
grassHill_left = Tile("grassHill_left")
grassHill_right = Tile("grassHill_right")
grassMid = Tile("grassMid")
keyBlue = Tile("keyBlue")
keyRed = Tile("keyRed")
keyYellow = Tile("keyYellow")
kolce2 = Tile("kolce2")
signExit = Tile("signExit")
singExit2 = Tile("singExit2")
water = Tile("water")
waterTop = Tile("waterTop")
box = Tile("box")
lava = Tile("lava")
lavaTop = Tile("lavaTop")
lockBlue = Tile("lockBlue")
lockRed = Tile("lockRed")
lockYellow = Tile("lockYellow")
spring = Tile("spring")
sprung = Tile("sprung")
switchBlue = Tile("switchBlue")
switchBlueressed = Tile("switchBlueressed")
brush = Tile("brush")
floor = Tile("floor")
ladder = Tile("ladder")
arrowLeft = Tile("arrowLeft")
arrowRight = Tile("arrowRight")
arrowTop = Tile("arrowTop")
arrowDown = Tile("arrowDown")


def _whole(a, b):
    # Whole-number division that cuts toward zero, as the game does (-7 / 2 is -3).
    quotient = abs(a) // abs(b)
    return quotient if (a < 0) == (b < 0) else -quotient


def _index_of(red, green, blue):
    # The game's rule from a colour to a tile: parts 0, 3, 6 count in threes; 1, 4, 7 likewise from tile 27.
    if _remainder(red, 3) == 0:
        index = 9 * _whole(blue, 3) + 3 * _whole(green, 3) + _whole(red, 3)
    else:
        index = 9 * _whole(blue - 1, 3) + 3 * _whole(green - 1, 3) + _whole(red - 1, 3) + 26
    if index < 0:
        raise IndexError("the colour %d, %d, %d has no tile" % (red, green, blue))
    return min(index, len(_TILE_NAMES) - 1)


def tile_of(value):
    """The tile the game shows for a colour. / Kafelek, który gra pokazuje dla koloru."""
    return Tile(_TILE_NAMES[_index_of(*_parts(value))])


# ---------------------------------------------------------------------------------------------------
# Numbers. The game divides whole numbers and cuts toward zero; dividing by 0 gives a huge number.
# Liczby. Gra dzieli liczby całkowite i obcina w stronę zera; dzielenie przez 0 daje ogromną liczbę.

HUGE = 0x3FFFFFFFFFFFFFFF


def _remainder(a, b):
    return a - b * _whole(a, b)


def divide(a, b):
    """a divided by b, a whole number (7 / 2 is 3, -7 / 2 is -3). / a podzielone przez b."""
    a, b = _number(a), _number(b)
    if b == 0:
        return HUGE
    return _whole(a, b)


def remainder(a, b):
    """What is left when a is divided by b (-7 and 2 leave -1). / Reszta z dzielenia a przez b."""
    a, b = _number(a), _number(b)
    if b == 0:
        return HUGE
    return _remainder(a, b)


# ---------------------------------------------------------------------------------------------------
# The picture. Its cells are counted from 1: x from the left, y from the bottom.
# Obrazek. Jego pola liczymy od 1: x od lewej, y od dołu.


class Picture:
    """The picture the rabbit walks on. / Obrazek, po którym chodzi królik."""

    def __init__(self, rows):
        # rows: the rows of tile names, the top row first. / rzędy nazw kafelków, od górnego.
        self._cells = []
        for row in rows:
            self._cells.append([_read_cell(name) for name in row.split()])
        self.height = len(self._cells)
        self.width = len(self._cells[0]) if self._cells else 0
        for row in self._cells:
            if len(row) != self.width:
                raise ValueError("every row of the picture needs %d tiles" % self.width)

    def _inside(self, x, y):
        return 1 <= x <= self.width and 1 <= y <= self.height

    def colour_at(self, x, y):
        """The colour of the cell (x, y); outside the picture, black. / Kolor pola (x, y)."""
        x, y = _int32(x), _int32(y)
        if not self._inside(x, y):
            return Colour(0, 0, 0)
        return Colour(*self._cells[self.height - y][x - 1])

    def tile_at(self, x, y):
        """The tile on the cell (x, y). / Kafelek na polu (x, y)."""
        return tile_of(self.colour_at(x, y))

    def set_colour(self, x, y, value):
        """Paints the cell (x, y); outside the picture nothing happens. / Maluje pole (x, y)."""
        x, y = _int32(x), _int32(y)
        if self._inside(x, y):
            self._cells[self.height - y][x - 1] = tuple(_keep(p) for p in _parts(value))

    set_tile = set_colour

    def paint_rectangle(self, x1, y1, x2, y2, value):
        """Paints every cell from (x1, y1) to (x2, y2). / Maluje wszystkie pola od (x1, y1) do (x2, y2)."""
        x1, y1, x2, y2 = _int32(x1), _int32(y1), _int32(x2), _int32(y2)
        for x in range(max(1, min(x1, x2)), min(self.width, max(x1, x2)) + 1):
            for y in range(max(1, min(y1, y2)), min(self.height, max(y1, y2)) + 1):
                self.set_colour(x, y, value)

    def count(self, x1, y1, x2, y2, value):
        """How many cells from (x1, y1) to (x2, y2) have this colour. / Ile pól ma ten kolor."""
        x1, y1, x2, y2 = _int32(x1), _int32(y1), _int32(x2), _int32(y2)
        left, right = max(1, min(x1, x2)), min(self.width, max(x1, x2))
        bottom, top = max(1, min(y1, y2)), min(self.height, max(y1, y2))
        if right < left or top < bottom:
            return 0
        found = 0
        for x in range(left, right + 1):
            for y in range(bottom, top + 1):
                if value == self.colour_at(x, y):
                    found += 1
        if value == black:
            # Cells outside the picture count as black. / Pola poza obrazkiem liczą się jak czarne.
            whole = (max(x1, x2) - min(x1, x2) + 1) * (max(y1, y2) - min(y1, y2) + 1)
            found += whole - (right - left + 1) * (top - bottom + 1)
        return min(found, 2147483647)

    def count_in_column(self, x, value):
        """How many cells of column x have this colour. / Ile pól w kolumnie x ma ten kolor."""
        return self.count(x, 1, x, self.height, value)

    def count_in_row(self, y, value):
        """How many cells of row y have this colour. / Ile pól w rzędzie y ma ten kolor."""
        return self.count(1, y, self.width, y, value)

    def rows(self):
        """The rows of tile names, the top row first. / Rzędy nazw kafelków, od górnego."""
        return [[_TILE_NAMES[_index_of(*cell)] for cell in row] for row in self._cells]

    def show(self):
        """Prints the picture: the tile names, row by row. / Wypisuje obrazek: nazwy kafelków, rząd po rzędzie."""
        rows = self.rows()
        widths = [max(len(row[i]) for row in rows) for i in range(self.width)]
        for row in rows:
            print(" ".join(name.ljust(widths[i]) for i, name in enumerate(row)).rstrip())
        if "--colours" in sys.argv[1:]:
            # The exact colours too: red,green,blue of every cell. / Dokładne kolory każdego pola.
            print()
            for row in self._cells:
                print(" ".join("%d,%d,%d" % cell for cell in row))

    # Polish names / polskie nazwy
    kolor_pola = colour_at
    kafelek_na_polu = tile_at
    ustaw_kolor = set_colour
    ustaw_kafelek = set_colour
    maluj_prostokąt = paint_rectangle
    ile = count
    ile_w_kolumnie = count_in_column
    ile_w_rzędzie = count_in_row
    pokaż = show

    @property
    def szerokość(self):
        return self.width

    @property
    def wysokość(self):
        return self.height


def _read_cell(name):
    # A cell of the starting picture: a tile name, or red,green,blue for a colour no tile has.
    if name in _TILE_COLOURS:
        return _TILE_COLOURS[name]
    parts = name.split(",")
    if len(parts) == 3:
        return tuple(_keep(int(p)) for p in parts)
    raise ValueError("%r is not a tile name" % name)


# ---------------------------------------------------------------------------------------------------
# The rabbit. It starts at (1, 1), the bottom left cell, and never leaves the picture.
# Królik. Zaczyna na polu (1, 1), w lewym dolnym rogu, i nigdy nie wychodzi poza obrazek.


class Rabbit:
    """The rabbit on its picture. / Królik na swoim obrazku."""

    def __init__(self, picture):
        self.picture = picture
        self._x = 1
        self._y = 1

    @property
    def x(self):
        """The rabbit's column, from the left. / Kolumna królika, od lewej."""
        return self._x

    @x.setter
    def x(self, value):
        # At the edge the rabbit stays where it is. / Na brzegu królik zostaje, gdzie jest.
        self._x = max(1, min(self.picture.width, _int32(value)))

    @property
    def y(self):
        """The rabbit's row, from the bottom. / Rząd królika, od dołu."""
        return self._y

    @y.setter
    def y(self, value):
        self._y = max(1, min(self.picture.height, _int32(value)))

    def right(self):
        """One step right. / Krok w prawo."""
        self.x = self.x + 1

    def left(self):
        """One step left. / Krok w lewo."""
        self.x = self.x - 1

    def up(self):
        """One step up. / Krok w górę."""
        self.y = self.y + 1

    def down(self):
        """One step down. / Krok w dół."""
        self.y = self.y - 1

    def draw(self, value):
        """Draws a colour or a tile on the rabbit's cell. / Rysuje kolor albo kafelek na polu królika."""
        self.picture.set_colour(self.x, self.y, value)

    def colour_under(self):
        """The colour under the rabbit. / Kolor pod królikiem."""
        return self.picture.colour_at(self.x, self.y)

    def tile_under(self):
        """The tile under the rabbit. / Kafelek pod królikiem."""
        return tile_of(self.colour_under())

    def is_on(self, value):
        """True when the rabbit stands on this colour or tile. / Prawda, gdy królik stoi na tym kolorze."""
        return self.colour_under() == value

    def stop(self):
        """Ends the program here and shows the picture. / Kończy program tutaj i pokazuje obrazek."""
        self.picture.show()
        sys.exit(0)

    # Polish names / polskie nazwy
    w_prawo = right
    w_lewo = left
    w_górę = up
    w_dół = down
    rysuj = draw
    kolor_pod = colour_under
    kafelek_pod = tile_under
    stoi_na = is_on


def empty_place():
    """A block with an empty place cannot run. / Klocek z pustym miejscem nie może działać."""
    raise RuntimeError("a block has an empty place / klocek ma puste miejsce")


def no_pocket(name):
    """Reading a pocket the game does not have. / Czytanie kieszonki, której gra nie ma."""
    raise RuntimeError("there is no pocket called %s / nie ma kieszonki %s" % (name, name))


# ---------------------------------------------------------------------------------------------------
# The fine print: what the game does with odd programs, which its blocks never make (a program text written by hand
# can). Nothing here is needed to read a program from the game.
# Drobny druk: co gra robi z dziwnymi programami, których jej klocki nigdy nie tworzą.


class _CountsAsNumber:
    # A colour or a tile used where a number belongs counts as 0, as in the game (an odd value as its number).
    # Kolor albo kafelek użyty tam, gdzie powinna być liczba, liczy się jak 0, tak jak w grze.

    def __index__(self):
        return _number(self)

    __int__ = __index__

    def __add__(self, other):
        return _number(self) + _number(other)

    def __radd__(self, other):
        return _number(other) + _number(self)

    def __sub__(self, other):
        return _number(self) - _number(other)

    def __rsub__(self, other):
        return _number(other) - _number(self)

    def __mul__(self, other):
        return _number(self) * _number(other)

    def __rmul__(self, other):
        return _number(other) * _number(self)

    def __lt__(self, other):
        return _number(self) < _number(other)

    def __le__(self, other):
        return _number(self) <= _number(other)

    def __gt__(self, other):
        return _number(self) > _number(other)

    def __ge__(self, other):
        return _number(self) >= _number(other)


for _name in ("__index__", "__int__", "__add__", "__radd__", "__sub__", "__rsub__", "__mul__", "__rmul__",
              "__lt__", "__le__", "__gt__", "__ge__"):
    setattr(Colour, _name, getattr(_CountsAsNumber, _name))


class Nothing(_CountsAsNumber):
    """A value of no kind: it equals nothing, not even itself. / Wartość bez rodzaju: nie jest równa niczemu."""

    def __init__(self, number=0, red=0, green=0, blue=0):
        # What the game still reads from it: a number and three colour parts, all 0 unless given.
        self.number = number
        self.red = red
        self.green = green
        self.blue = blue

    def __eq__(self, other):
        if isinstance(other, Tile):
            return other.parts() == (self.red, self.green, self.blue)
        return False

    def __ne__(self, other):
        return not self.__eq__(other)

    __hash__ = object.__hash__

    def __repr__(self):
        return "nothing"


nothing = Nothing()


# Polish names / polskie nazwy
Kolor = Colour
Kafelek = Tile
Obrazek = Picture
Królik = Rabbit
kolor = colour
zapamiętaj = remember
zapamiętaj_w = remember_in
czerwony_w = red_of
zielony_w = green_of
niebieski_w = blue_of
z_czerwonym = with_red
z_zielonym = with_green
z_niebieskim = with_blue
kafelek_z = tile_of
podziel = divide
reszta = remainder
OGROMNA = HUGE
puste_miejsce = empty_place
nie_ma_kieszonki = no_pocket
czarny = black
biały = white
czerwony = red
zielony = green
niebieski = blue
żółty = yellow
błękitny = cyan
purpurowy = magenta
nic = nothing
Nic = Nothing

# What "from murvellon_rabbit import *" brings: never a one-letter name, so the program's pockets stay its own.
__all__ = [
    "Colour", "Tile", "Picture", "Rabbit", "colour", "remember", "remember_in", "red_of", "green_of", "blue_of",
    "with_red", "with_green", "with_blue", "tile_of", "divide", "remainder", "HUGE", "empty_place", "no_pocket",
    "black", "white", "red", "green", "blue", "yellow", "cyan", "magenta", "Nothing", "nothing", "Nic", "nic",
    "Kolor", "Kafelek", "Obrazek", "Królik", "kolor", "zapamiętaj", "zapamiętaj_w", "czerwony_w", "zielony_w", "niebieski_w",
    "z_czerwonym", "z_zielonym", "z_niebieskim", "kafelek_z", "podziel", "reszta", "OGROMNA", "puste_miejsce",
    "nie_ma_kieszonki", "czarny", "biały", "czerwony", "zielony", "niebieski", "żółty", "błękitny", "purpurowy",
] + _TILE_NAMES
